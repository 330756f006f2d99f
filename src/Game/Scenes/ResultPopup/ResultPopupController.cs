using System.Collections;
using System.Globalization;
using DigitRun.Engine;
using Quillmoren.AdsMediation;
using Quillmoren.ScenesManager;

/// <summary>
/// The result screen, stacked over the play screen when a stage ends. The win layout shows the money with
/// confetti and lets the player claim it plainly or doubled by a rewarded ad; the lose layout counts five
/// seconds down while it offers a revive by a rewarded ad, with a give-up link after one second. The outcome
/// goes back only through the callbacks of its <see cref="ResultData"/>, once: one latch per screen stops a
/// second tap, a second reward request or a late ad answer from paying or calling back again.
/// </summary>
public partial class ResultPopupController : Controller
{
    public const string RESULTPOPUP_SCENE_NAME = "ResultPopup";
    public const string REVIVE_USED_TOTAL = "revive_used_total";
    public const string REPLAY_USED_TOTAL = "replay_used_total";
    public const string NoInternetMessage = "There was a problem displaying this ads. No Internet. Please try again later.";
    public const string NoAdMessage = "No video available right now";
    public const string NotWatchedMessage = "Watch the whole video to get the reward";

    public const int CountDownSeconds = 5;
    public const int MoneyIconCount = 15;
    public const float MoneyFlightSeconds = 0.7f;
    public const float MoneyIconSpawnGap = 0.05f;
    public const float MoneyFlightTail = 0.2f;
    public const float EffectGap = 0.5f;

    public ResultData? resultData;
    public Node? winPopup;
    public Text? txtAmount;
    public Text? txtMoneyDisplay;
    public CanvasGroup? btnAccept;
    public Node? moneyIcon;
    public RectTransform? moneyDisplay;
    public List<ConfettiEffect> effects = new();
    public int amountMoneyCanGet;
    public int amountMoneyOwning;
    public Node? losePopup;
    public Text? txtTime;
    public Image? imgCircle;
    public Text? txtGiveUp;
    public bool isRevive;
    public int countDown;
    public Routine? coCountDown;
    public Tween fillAmount;
    /// <summary>Where each layout says that no ad could be shown.</summary>
    public Text? txtNotice;
    public Text? txtReviveNotice;
    public Text? txtTitle;

    private bool _resolved;
    private bool _closing;
    private bool _reported;
    private bool _hidden;
    private int _pendingRequest;
    private int _requestCount;
    private bool _shownOnce;

    /// <summary>The outcome is decided: taps, reward answers and the countdown no longer change anything.</summary>
    public bool IsResolved => _resolved;
    /// <summary>The outcome went back to the play screen (which then moves on): the screen's own work is over.</summary>
    public bool OutcomeSent { get; private set; }
    /// <summary>A rewarded request is out and its answer not back.</summary>
    public bool IsRewardPending => _pendingRequest != 0;

    public override string SceneName() => RESULTPOPUP_SCENE_NAME;

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        if (data is not ResultData result) { return; }
        resultData = result;
        bool win = result.resultType == ResultType.Win;
        winPopup?.SetActive(win);
        losePopup?.SetActive(!win);
        result.OnAccept += HideWinBanner;
        result.OnRewardAd += HideWinBanner;
        if (win) { StartWin(result); }
        else { StartLose(); }
        ResultPopupServices.LogEvent("Gameplay_PopupRevive_Show", "stage_id", result.stageId.ToString(CultureInfo.InvariantCulture));
    }

    public override void Start()
    {
        if (_shownOnce || resultData?.resultType != ResultType.Win) { return; }
        _shownOnce = true;
        ResultPopupServices.ShowWinBanner();
    }

    /// <summary>
    /// Desktop keys: Enter or Space presses the focused button, the plain claim once it has faded in (win) or
    /// the revive (lose). Nothing while the screen is still showing, resolved or waiting for an ad.
    /// </summary>
    public override void Update()
    {
        StepMoneyFlight();
        if (resultData is null || _resolved || _closing || _pendingRequest != 0) { return; }
        if (Autoplay.Enabled)
        {
            if (Autoplay.AnswersResults) { AnswerForAutoplay(); }
            return;
        }
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space)) { return; }
        if (Manager.Object is { ShieldActive: true } || Manager.TopController() != this) { return; }
        if (resultData.resultType == ResultType.Lose) { OnRevive(); }
        else if (btnAccept is { } buttons && buttons.Node.activeInHierarchy && buttons.alpha >= 0.99f) { OnGetMoney(); }
    }

    // Autoplay claims a win plainly once the buttons are in, and gives a loss up once the link works.
    private void AnswerForAutoplay()
    {
        if (resultData!.resultType == ResultType.Win)
        {
            if (btnAccept is { } buttons && buttons.Node.activeInHierarchy && buttons.alpha >= 0.99f) { OnGetMoney(); }
        }
        else if (GiveUpReady)
        {
            OnGiveUp();
        }
    }

    /// <summary>
    /// The back key gives up on the lose layout and does nothing on the win layout, which must be claimed. While a
    /// rewarded request is out it does nothing either: the answer decides the outcome.
    /// </summary>
    public override void OnKeyBack()
    {
        if (resultData is null) { base.OnKeyBack(); return; }
        if (resultData.resultType == ResultType.Win || _resolved || _pendingRequest != 0) { return; }
        StopCountDown();
        _resolved = true;
        CloseSelf();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        _closing = true;
        _hidden = true;
        if (resultData?.resultType == ResultType.Win) { HideWinBanner(); }
        // Closed from outside while a video is out: its answer decides the outcome when it comes.
        if (_pendingRequest != 0) { return; }
        ReportLoseOutcome();
    }

    private void ReportLoseOutcome(bool tellPlayScreen = true)
    {
        if (resultData is null || resultData.resultType != ResultType.Lose || _reported) { return; }
        _reported = true;
        var key = isRevive ? REVIVE_USED_TOTAL : REPLAY_USED_TOTAL;
        Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
        Prefs.Save();
        if (!tellPlayScreen) { return; }
        OutcomeSent = true;
        Raise(isRevive ? resultData.OnRewardAd : resultData.OnAccept);
    }

    public override void OnDestroy()
    {
        _closing = true;
        fillAmount.Kill();
    }

    private void CloseSelf()
    {
        _closing = true;
        Manager.Close(this);
    }

    private static void Raise(Action? action)
    {
        if (action is null) { return; }
        try { action(); } catch (Exception e) { Log.Exception(e); }
    }

    private static void HideWinBanner() => ResultPopupServices.HideWinBanner();

    // Starts a rewarded request unless one is out; the answer reaches the handler only while it is the
    // request this screen waits for and the screen is still open.
    private bool TryRequestReward(Action<RewardResult> onAnswer)
    {
        if (_pendingRequest != 0 || _resolved || _closing) { return false; }
        int id = ++_requestCount;
        _pendingRequest = id;
        ResultPopupServices.RequestReward(result =>
        {
            if (id != _pendingRequest) { return; }
            _pendingRequest = 0;
            if (_closing || IsDestroyed)
            {
                AnswerAfterClose(result);
                return;
            }
            onAnswer(result);
        });
        return true;
    }

    /// <summary>
    /// The video's answer came after the screen went away: a reward earned is still given (the revive counted, the
    /// doubled money paid). A screen closed over a live play screen then sends its outcome (the revive, the doubled
    /// claim, or the plain outcome for no reward); one unloaded with its scenes has no one left to tell.
    /// </summary>
    private void AnswerAfterClose(RewardResult result)
    {
        if (resultData is null || OutcomeSent) { return; }
        bool earned = result.type == RewardResult.Type.Finished;
        if (resultData.resultType == ResultType.Lose)
        {
            if (!earned && !_hidden) { return; }
            if (earned)
            {
                isRevive = true;
                ResultPopupServices.LogEvent("PopupRevive_AdsReward_Success");
                ResultPopupServices.RewardCloseEvent();
            }
            ReportLoseOutcome(tellPlayScreen: _hidden);
            return;
        }
        if (!earned || _resolved) { return; }
        _resolved = true;
        PayDoubled();
        if (!_hidden) { return; }
        OutcomeSent = true;
        Raise(resultData.OnRewardAd);
    }

    /// <summary>The notice line of the layout shown.</summary>
    public Text? ActiveNotice => resultData?.resultType == ResultType.Lose ? txtReviveNotice : txtNotice;

    private void ShowNotice(string message)
    {
        var notice = ActiveNotice;
        if (notice is null) { return; }
        notice.text = message;
        notice.color = notice.color.WithAlpha(0);
        UiTween.Fade(notice, 1, 0.25f).SetRealtime();
    }

    private const string AmountPrefix = "x ";
    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
