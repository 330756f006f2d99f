using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.Utils;

/// <summary>
/// Offers the store review once, at a scheduled stage, in each of the first two sessions (launches). The
/// schedule is stored under "InAppReviewKey": the advanced session as soon as it loads, so a killed window
/// still counts as a session, and the stage two past the current one when the application quits. Whether the
/// player rated is never known.
/// </summary>
public sealed class InAppReview : MMSingleton<InAppReview>
{
    public const string InAppReviewKey = "InAppReviewKey";
    public const int maxSessionShowRate = 2;
    public const int FirstStage = 6;

    private sealed class Signals
    {
        public Action? onBeginRate;
        public Action<bool>? onEndRate;
    }

    private static Signals Sig => GameEngine.Current.GetService(static () => new Signals());

    public static event Action onBeginRate { add => Sig.onBeginRate += value; remove => Sig.onBeginRate -= value; }
    public static event Action<bool> onEndRate { add => Sig.onEndRate += value; remove => Sig.onEndRate -= value; }

    /// <summary>Where the quit hook reads the stage being played (the play screen's, unless a test sets it).</summary>
    public Func<int> currentStageId = static () => GamePlayController.CurrentStageId;

    private RateData? _rateData;
    private bool _offeredThisSession;
    private Routine? _review;

    /// <summary>The schedule of this session (loaded on first activation).</summary>
    public RateData? rateData => _rateData;

    public override void Awake()
    {
        base.Awake();
        if (Node.Transform.Parent is null) { Node.DontDestroyOnLoad(Node); }
    }

    public override void OnEnable()
    {
        if (_rateData is null) { LoadSchedule(); }
    }

    private void LoadSchedule()
    {
        string text = Prefs.GetString(InAppReviewKey, "");
        RateData data;
        if (string.IsNullOrEmpty(text)) { data = new RateData { sessionShowRate = 1, stageShowRate = FirstStage }; }
        else if (Json.TryDeserialize(text, GameJson.RateData, out var stored, out string error))
        {
            data = stored;
            data.sessionShowRate++;
        }
        else
        {
            Log.Warning($"the review schedule could not be read ({error}); it starts again");
            data = new RateData { sessionShowRate = 1, stageShowRate = FirstStage };
        }
        _rateData = data;
        // The session counts as soon as it starts: a window that is killed never reaches the quit hook.
        if (data.sessionShowRate <= maxSessionShowRate) { Store(data); }
    }

    /// <summary>Offers the review when this is the scheduled stage of an eligible session, at most once per session.</summary>
    public void ShowRate(int stageId)
    {
        if (_rateData is null) { LoadSchedule(); }
        var data = _rateData!;
        if (data.sessionShowRate > maxSessionShowRate || stageId != data.stageShowRate || _offeredThisSession) { return; }
        _offeredThisSession = true;
        _review = StartRoutine(Co_Review());
    }

    public bool IsReviewing => _review is not null;

    private System.Collections.IEnumerator Co_Review()
    {
        Sig.onBeginRate?.Invoke();
        var service = ReviewService.Current;
        var request = service.RequestReviewFlowAsync();
        yield return Wait.Until(() => request.IsCompleted);
        var (flow, requestError) = request.IsCompletedSuccessfully ? request.Result : (null, ReviewErrorCode.ErrorRequestingFlow);
        if (requestError != ReviewErrorCode.NoError || flow is null)
        {
            FirebaseManager.LogCrashlytics("InAppReview request error : " + requestError);
            End(false);
            yield break;
        }
        var launch = service.LaunchReviewFlowAsync(flow);
        yield return Wait.Until(() => launch.IsCompleted);
        var launchError = launch.IsCompletedSuccessfully ? launch.Result : ReviewErrorCode.ErrorLaunchingFlow;
        if (launchError != ReviewErrorCode.NoError)
        {
            FirebaseManager.LogCrashlytics("InAppReview launch error : " + launchError);
            End(false);
            yield break;
        }
        End(true);
    }

    private void End(bool launched)
    {
        _review = null;
        Sig.onEndRate?.Invoke(launched);
    }

    public override void OnApplicationQuit()
    {
        var data = _rateData;
        if (data is null || data.sessionShowRate > maxSessionShowRate) { return; }
        data.stageShowRate = currentStageId() + 2;
        Store(data);
    }

    private static void Store(RateData data)
    {
        Prefs.SetString(InAppReviewKey, Json.Serialize(data, GameJson.RateData));
        Prefs.Save();
    }
}
