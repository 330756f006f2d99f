using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// What a person does around the run under --autoplay (the <see cref="PlaytestBot"/> beside it steers): taps to
/// play once the home screen has had a moment to show, and answers a result screen that is still up after a
/// while (it claims a win plainly and gives a loss up), so the next attempt loads. The result screen itself
/// answers first once its buttons are in (see <see cref="ResultPopupController"/>).
/// </summary>
public sealed class AutoplayPlayer : Component
{
    public const float TAP_DELAY = 0.6f;
    public const float RESULT_DELAY = 1.5f;

    public GamePlayController? controller;
    private float _waited;
    private float _resultWait;
    private bool _leftUp;

    public override void Awake() => controller ??= GetComponent<GamePlayController>();

    public override void Update()
    {
        var play = controller;
        if (play is null) { return; }
        if (Manager.TopController() is ResultPopupController result)
        {
            AnswerResult(result);
            return;
        }
        _resultWait = 0;
        if (Manager.TopController() != play || play.HasStarted) { return; }
        _waited += Time.unscaledDeltaTime;
        if (_waited >= TAP_DELAY && Manager.Object?.ShieldActive != true && Autoplay.StartsAnother)
        {
            Autoplay.CountAttempt();
            play.StartGame();
        }
    }

    private void AnswerResult(ResultPopupController result)
    {
        if (result.resultData is null || result.IsResolved || Manager.Object?.ShieldActive == true) { return; }
        if (!Autoplay.AnswersResults)
        {
            if (!_leftUp)
            {
                _leftUp = true;
                Log.Info($"autoplay: attempt {Autoplay.AttemptsStarted} of {Autoplay.AttemptLimit} ended ({result.resultData.resultType}); its result screen is left up");
            }
            return;
        }
        _resultWait += Time.unscaledDeltaTime;
        if (_resultWait < RESULT_DELAY) { return; }
        _resultWait = 0;
        if (result.resultData.resultType == ResultPopupController.ResultType.Win) { result.OnGetMoney(); }
        else { result.OnGiveUp(); }
    }
}
