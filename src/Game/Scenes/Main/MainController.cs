using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;
using Quillmoren.Ump;
using Quillmoren.Utils;

/// <summary>
/// The first scene's controller: shows the loading bar while the services start in a fixed order (error logging,
/// remote configuration, consent, ads, analytics, the social SDK, attribution), keeps the loading screen up for a
/// minimum time, shows a splash ad where one is due and hands over to the play screen through the relay scene.
/// The work is one routine of fixed-step polls, so the bar keeps moving and no wait blocks the frame loop. Every
/// wait that needs no person is bounded: a service that fails or never answers costs at most its bound and one log line.
/// </summary>
public sealed partial class MainController : Controller
{
    public const string MAIN_NAME = "Main";
    public const string OpenAdTypeConfigKey = "open_ad_type";
    public const string OPEN_COUNT_KEY = "OPEN_COUNT";
    public const string REPLAY_USED_TOTAL_KEY = "replay_used_total";
    public const string PRE_GAMEPLAY_SCENE_NAME = "PreGamePlay";

    /// <summary>Longest first wait for analytics readiness and the first remote fetch.</summary>
    public const int FirstWaitMilliseconds = 3000;
    /// <summary>Shortest time from the engine's start to the hand-over to the play screen.</summary>
    public const int MinWaitMilliseconds = 1500;

    private sealed class StartClock { public float startedBeforeEngine; }

    /// <summary>
    /// Seconds the process had already been starting (runtime, window) when the engine's clock began; the App sets it,
    /// so the minimum time counts from the process start. 0 headless.
    /// </summary>
    public static float StartedBeforeEngineSeconds
    {
        get => GameEngine.Current.GetService(static () => new StartClock()).startedBeforeEngine;
        set => GameEngine.Current.GetService(static () => new StartClock()).startedBeforeEngine = Math.Max(0, value);
    }

    /// <summary>The engine's real time at which the minimum time is over.</summary>
    public static float MinWaitEndsAt => MinWaitMilliseconds / 1000f - StartedBeforeEngineSeconds;
    public const int OpenAdTypeWaitMilliseconds = 1000;
    public const int SplashLoadWaitMilliseconds = 5000;
    public const float BarAnimationSeconds = 0.7f;
    /// <summary>The shortest fill of the bar's last step, when the steps ended too late for the whole animation before the minimum time.</summary>
    public const float LastFillSeconds = 0.2f;
    /// <summary>How close to full the bar must come; and how much longer than its animation the last wait may take.</summary>
    public const float BarTolerance = 0.005f;
    public const float BarWaitSlackSeconds = 0.5f;

    public enum OpenAdType { Unset = 0, AppOpenAd = 1, Interstitial = 2, DontShow = 3 }

    public Image? sliderImg;
    /// <summary>The line under the bar saying what is starting.</summary>
    public Text? statusText;
    public Text? percentText;
    public float loadingValue;
    public bool firebaseCallbackSuccess;
    public bool? firebaseRemoteConfigFetched;
    public bool doneMinWaitTime;
    private OpenAdType _openAdType = OpenAdType.Unset;
    // Set once the kind was decided, so a decided "Unset" (remote value 0) is not taken for a missing answer.
    private bool _openAdTypeDecided;
    public bool? doneLoadAppOpenAd;
    public bool? doneLoadInterAd;
    public int delay = 200;
    public AdPlacement.Type interSplash = AdPlacement.Splash_Interstitial;
    public AdPlacement.Type appOpenAdSplash = AdPlacement.App_Open_Ads;
    public AdPlacement.Type interGame = AdPlacement.Next_Level_Interstitial;
    public AdPlacement.Type appOpenAdResume = AdPlacement.Game_Resume_Open_Ads;
    public Action? onAdClosed;

    private bool _started;
    private bool _adsStarted;
    private bool _adClosedCalled;
    private float _bootStart;
    private float _barEndsAt;
    private readonly List<string> _steps = new();
    private readonly Dictionary<string, float> _stepMilliseconds = new();

    public OpenAdType MyOpenAdType
    {
        get => _openAdType;
        set { _openAdType = value; _openAdTypeDecided = true; }
    }

    /// <summary>The start-up steps in the order they ran (diagnostics and tests).</summary>
    public IReadOnlyList<string> Steps => _steps;
    /// <summary>When a step first ran, in ms of real time from the start of the start-up.</summary>
    public float StepMilliseconds(string name) => _stepMilliseconds.TryGetValue(name, out var ms) ? ms : float.NaN;
    /// <summary>The routine, once started.</summary>
    public Task? Routine { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>The engine's real time when the start-up began.</summary>
    public float StartedAt => _bootStart;

    /// <summary>The bar: reading gives its fill, writing animates the fill there over 0.7 s of real time.</summary>
    public float LoadingValue
    {
        get => sliderImg?.fillAmount ?? loadingValue;
        set => SetLoadingValue(value, BarAnimationSeconds);
    }

    /// <summary>Animates the bar's fill to <paramref name="value"/> over <paramref name="seconds"/> of real time.</summary>
    private void SetLoadingValue(float value, float seconds)
    {
        loadingValue = value;
        _barEndsAt = Time.realtimeSinceStartup + seconds;
        if (sliderImg is null) { return; }
        Tweens.Kill(sliderImg);
        UiTween.Fill(sliderImg, value, seconds).SetEase(Ease.OutQuad).SetRealtime()
            .OnUpdate(UpdatePercent);
    }

    public override string SceneName() => MAIN_NAME;

    /// <summary>The back key is ignored while the game starts.</summary>
    public override void OnKeyBack() { }

    public override void Awake()
    {
        base.Awake();
        ShowAdOnAppResume.overrideShowAdOnResume = false;
    }

    public override void OnEnable()
    {
        if (_started) { return; }
        _started = true;
        Routine = StartAsync();
    }

    private void UpdatePercent()
    {
        if (percentText is not null && sliderImg is not null)
        {
            percentText.text = ((int)MathF.Round(sliderImg.fillAmount * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private void Step(string name, string? status = null)
    {
        _steps.Add(name);
        _stepMilliseconds.TryAdd(name, Elapsed() * 1000f);
        if (status is not null && statusText is not null) { statusText.text = status; }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Boot: {0} at {1:0} ms", name, Elapsed() * 1000));
    }

    private float Elapsed() => Time.realtimeSinceStartup - _bootStart;

    /// <summary>Looks every frame until <paramref name="done"/> holds or <paramref name="capMilliseconds"/> of real time passed; true when it held.</summary>
    private async Task<bool> PollUntil(Func<bool> done, float capMilliseconds)
    {
        float start = Time.realtimeSinceStartup;
        while (!done())
        {
            float waited = (Time.realtimeSinceStartup - start) * 1000f;
            if (waited >= capMilliseconds) { return false; }
            // A frame, not a poll period: the answer is taken in the frame after it came.
            await EngineTask.NextFrame();
        }
        return true;
    }

}
