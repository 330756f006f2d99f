using System.Collections;
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;
using Quillmoren.Utils;

namespace Quillmoren.AdMob;

/// <summary>
/// The network helper of the ads manager for the (simulated) ad network: banners and interstitials through their
/// wrappers, rewarded and app-open ads from the ad cache, the rewarded waits and the app-open show. Every answer
/// of the network arrives on its worker thread and is queued onto the engine's main-thread dispatcher before it
/// touches any state; the events below are raised on the main thread only.
/// </summary>
public partial class AdMobManager : Component, IAdsNetworkHelper, IAppOpenAdReadiness
{
    public const string RESOURCE_NAME = "AdmobManager";
    /// <summary>
    /// Seconds between two looks at the cache during a rewarded wait; it also bounds how late a
    /// ready ad or a passed deadline is noticed, give or take a frame.
    /// </summary>
    private const float RewardPollSeconds = 0.1f;

    /// <summary>
    /// State kept as a service of the current engine instead of in static fields, so it belongs to
    /// that engine and not to the process.
    /// </summary>
    private sealed class Shared
    {
        public AdMobManager? instance;
        public float timeoutLoadAd = 12f;
        public float timeoutLoadRewardAd = 12f;
    }

    private static Shared S => GameEngine.Current.GetService(static () => new Shared());

    /// <summary>
    /// Both time-outs are in seconds and are read when a load or wait begins, so a change does not
    /// move deadlines already running. Negative values are accepted here and treated as zero where
    /// they are used.
    /// </summary>
    public static float TIMEOUT_LOADAD { get => S.timeoutLoadAd; set => S.timeoutLoadAd = value; }
    public static float TIMEOUT_LOADREWARDAD { get => S.timeoutLoadRewardAd; set => S.timeoutLoadRewardAd = value; }

    /// <summary>
    /// Set by the rewarded and app-open shows and cleared when their ad closes or fails. While it
    /// is set, ShowAppOpenAd refuses and HasReadyAppOpenAd reports false.
    /// </summary>
    internal bool showingAds;
    /// <summary>
    /// The loaded rewarded interstitial waiting to be shown; null before a load succeeds and again
    /// once a show has taken it.
    /// </summary>
    internal SimulatedAd? rewardedInterstitialAd;
    /// <summary>
    /// The caller waiting for the end of the current rewarded interstitial show; emptied with the
    /// first answer.
    /// </summary>
    internal RewardDelegate? adsInterstitialRewardedCallback;
    private BannerWrapper? _bannerWrapper;
    private InterstitialWrapper? _interstitialWrapper;
    /// <summary>
    /// Captured in Awake so that network callbacks on a worker thread can queue work without
    /// looking up the current engine.
    /// </summary>
    private MainThreadDispatcher? _main;
    /// <summary>
    /// The first keeps the network from being initialised again on a later enable. The second marks
    /// a component that lost the instance to an earlier one and must leave the shared state alone.
    /// </summary>
    private bool _started, _duplicate;

    // Banner
    public event Action<AdPlacement.Type>? onBannerLoaded;
    public event Action<AdPlacement.Type, AdError>? onBannerFailedToLoad;
    public event Action<AdPlacement.Type>? onBannerShow;
    public event Action<AdPlacement.Type>? onBannerHide;
    public event Action<AdPlacement.Type, AdValue>? onBannerPaidEvent;
    // Interstitial
    public event Action<AdPlacement.Type>? onInterstitialLoaded;
    public event Action<AdPlacement.Type, AdError>? onInterstitialFailedToLoad;
    public event Action<AdPlacement.Type>? onInterstitialOpening;
    public event Action<AdPlacement.Type>? onInterstitialClosed;
    public event Action<AdPlacement.Type, AdError>? onInterstitialFailedToShow;
    public event Action<AdPlacement.Type>? onInterstitialImpression;
    public event Action<AdPlacement.Type>? onInterstitialClicked;
    public event Action<AdPlacement.Type, AdValue>? onInterstitialPaidEvent;
    // App-open
    public event Action<AdPlacement.Type>? onAOAdDidPresentFullScreenContent;
    public event Action<AdPlacement.Type>? onAOAdDidDismissFullScreenContent;
    public event Action<AdPlacement.Type, AdError>? onAOAdFailedToPresentFullScreenContent;
    public event Action<AdPlacement.Type>? onAOAdDidRecordImpression;
    public event Action<AdPlacement.Type, AdValue>? onAOAdPaidEvent;
    // Rewarded
    public event Action<AdPlacement.Type>? onRewardAdLoaded;
    public event Action<AdPlacement.Type, AdError>? onRewardAdFailedToLoad;
    public event Action<AdPlacement.Type>? onRewardAdOpening;
    public event Action<AdPlacement.Type, AdError>? onRewardAdFailedToShow;
    public event Action<AdPlacement.Type>? onRewardAdDidRecordImpression;
    public event Action<AdPlacement.Type, AdValue>? onRewardAdPaidEvent;
    /// <summary>
    /// This event and the earned one below have no Raise method; ShowRewarded invokes them itself,
    /// with the placement of the show. The other rewarded events carry the placement the ad was
    /// loaded for, which can differ when placements share a queue.
    /// </summary>
    public event Action<AdPlacement.Type>? onRewardAdClosed;
    public event Action<AdPlacement.Type, AdReward>? onRewardAdUserEarnReward;

    /// <summary>The AdMob helper the ads manager registered (made with the manager when there is none yet).</summary>
    public static AdMobManager? instance
    {
        // Falls back to initialising the ads manager, so reading this property can create objects.
        // The result is null when the registered helper is of another type or absent.
        get
        {
            if (S.instance is { IsDestroyed: false } live) { return live; }
            var manager = AdsManager.Instance;
            if (!AdsManager.initialized) { manager.Initialize(); }
            return manager._adMobHelper as AdMobManager;
        }
    }

    /// <summary>
    /// Never creates anything, unlike instance, which makes it the one to use during shutdown or
    /// where the layer may not exist yet.
    /// </summary>
    public static AdMobManager? TryGetInstance() => S.instance is { IsDestroyed: false } m ? m : null;

    internal SimulatedAdNetwork Network => SimulatedAdNetwork.Of(Node.Engine!);

    public bool ShowingAds => showingAds;

    public override void Awake()
    {
        var s = S;
        if (!OnlyInstance.Claim(ref s.instance, this)) { _duplicate = true; return; }
        _main = Node.Engine!.Dispatcher;
        Node.DontDestroyOnLoad(Node);
    }

    /// <summary>
    /// Can run many times during the component's life, but the network is initialised only on the
    /// first run, and not at all for a duplicate.
    /// </summary>
    public override void OnEnable()
    {
        if (_duplicate || _started) { return; }
        _started = true;
        Network.Initialize(status => Queue(() => Log.Info($"Admob Init: {status}")));
    }

    /// <summary>
    /// The comparison keeps a component that is not the current instance from clearing the
    /// reference to the live one.
    /// </summary>
    public override void OnDestroy()
    {
        if (!_duplicate && S.instance == this) { S.instance = null; }
    }

    /// <summary>Puts work on the main thread's queue; it runs at the start of the next frame, in order.</summary>
    public static void QueueMainThreadExecution(Action action)
    {
        // Before Awake or after destruction there is no captured dispatcher, so the work goes
        // through the static Post instead.
        var m = TryGetInstance();
        if (m?._main is { } main) { main.Enqueue(action); }
        else { MainThreadDispatcher.Post(action); }
    }

    /// <summary>The same, through the dispatcher captured on the main thread (safe on any thread).</summary>
    internal void Queue(Action action) => (_main ?? Node.Engine!.Dispatcher).Enqueue(action);

    internal BannerWrapper Banners => _bannerWrapper ??= new BannerWrapper(this);
    internal InterstitialWrapper Interstitials => _interstitialWrapper ??= new InterstitialWrapper(this);

    /// <summary>
    /// Starts a load that answers <paramref name="onAnswer"/> exactly once on the main thread: with the network's
    /// answer, or with a time-out error after <see cref="TIMEOUT_LOADAD"/> real seconds if the network stays silent.
    /// An answer after the time-out goes to <paramref name="onLate"/> (which keeps or destroys the ad).
    /// </summary>
    internal void LoadOnce<TAd>(Action<Action<TAd?, AdError?>> start, Action<TAd?, AdError?> onAnswer, Action<TAd> onLate) where TAd : class
        => LoadOnce(start, onAnswer, onLate, deadline: true);

    /// <summary>
    /// A background load (rewarded, app-open, native): no time-out of its own, it goes on until the network answers,
    /// which <paramref name="onAnswer"/> hears once on the main thread. A caller who must not wait that long bounds
    /// its own wait (see <see cref="AnswerWithinWait"/>); its deadline never ends the load.
    /// </summary>
    internal void LoadUntilAnswered<TAd>(Action<Action<TAd?, AdError?>> start, Action<TAd?, AdError?> onAnswer) where TAd : class
        => LoadOnce(start, onAnswer, static _ => { }, deadline: false);

    /// <summary>
    /// Wraps a caller's load callback so that it hears once: the load's answer, or <paramref name="whileLoading"/>
    /// when the load is still going after <see cref="TIMEOUT_LOADAD"/> real seconds. The load itself goes on.
    /// </summary>
    internal RewardDelegate? AnswerWithinWait(RewardDelegate? onAnswer, RewardResult whileLoading)
    {
        if (onAnswer is null) { return null; }
        bool answered = false;
        Routine? wait = null;
        void Once(RewardResult r)
        {
            if (answered) { return; }
            answered = true;
            StopRoutine(wait);
            AdsManager.Answer(onAnswer, r);
        }
        if (isActiveAndEnabled) { wait = StartRoutine(WaitDeadline()); }
        return Once;

        IEnumerator WaitDeadline()
        {
            yield return Wait.Realtime(Math.Max(0f, TIMEOUT_LOADAD));
            wait = null;
            Once(whileLoading);
        }
    }

    private void LoadOnce<TAd>(Action<Action<TAd?, AdError?>> start, Action<TAd?, AdError?> onAnswer, Action<TAd> onLate, bool deadline) where TAd : class
    {
        bool answered = false;
        Routine? timer = null;
        void OnNetwork(TAd? ad, AdError? error) => Queue(() =>
        {
            if (answered)
            {
                if (ad is not null) { onLate(ad); }
                return;
            }
            answered = true;
            StopRoutine(timer);
            onAnswer(ad, error);
        });
        start(OnNetwork);
        if (deadline && !answered && isActiveAndEnabled) { timer = StartRoutine(Deadline()); }

        IEnumerator Deadline()
        {
            yield return Wait.Realtime(Math.Max(0f, TIMEOUT_LOADAD));
            if (answered) { yield break; }
            answered = true;
            onAnswer(null, new AdError(AdError.CodeTimeout, AdMobConst.loadTimeoutMsg));
        }
    }

    // Raisers used by the wrappers, the cache and the game-side banners (main thread).
    internal void RaiseBannerLoaded(AdPlacement.Type p) => AdsManager.Safe(() => onBannerLoaded?.Invoke(p));
    internal void RaiseBannerFailedToLoad(AdPlacement.Type p, AdError e) => AdsManager.Safe(() => onBannerFailedToLoad?.Invoke(p, e));
    internal void RaiseBannerShow(AdPlacement.Type p) => AdsManager.Safe(() => onBannerShow?.Invoke(p));
    internal void RaiseBannerHide(AdPlacement.Type p) => AdsManager.Safe(() => onBannerHide?.Invoke(p));
    internal void RaiseBannerPaid(AdPlacement.Type p, AdValue v) => AdsManager.Safe(() => onBannerPaidEvent?.Invoke(p, v));
    internal void RaiseInterstitialLoaded(AdPlacement.Type p) => AdsManager.Safe(() => onInterstitialLoaded?.Invoke(p));
    internal void RaiseInterstitialFailedToLoad(AdPlacement.Type p, AdError e) => AdsManager.Safe(() => onInterstitialFailedToLoad?.Invoke(p, e));
    internal void RaiseInterstitialOpening(AdPlacement.Type p) => AdsManager.Safe(() => onInterstitialOpening?.Invoke(p));
    internal void RaiseInterstitialClosed(AdPlacement.Type p) => AdsManager.Safe(() => onInterstitialClosed?.Invoke(p));
    internal void RaiseInterstitialFailedToShow(AdPlacement.Type p, AdError e) => AdsManager.Safe(() => onInterstitialFailedToShow?.Invoke(p, e));
    internal void RaiseInterstitialImpression(AdPlacement.Type p) => AdsManager.Safe(() => onInterstitialImpression?.Invoke(p));
    internal void RaiseInterstitialClicked(AdPlacement.Type p) => AdsManager.Safe(() => onInterstitialClicked?.Invoke(p));
    internal void RaiseInterstitialPaid(AdPlacement.Type p, AdValue v) => AdsManager.Safe(() => onInterstitialPaidEvent?.Invoke(p, v));
    internal void RaiseRewardLoaded(AdPlacement.Type p) => AdsManager.Safe(() => onRewardAdLoaded?.Invoke(p));
    internal void RaiseRewardFailedToLoad(AdPlacement.Type p, AdError e) => AdsManager.Safe(() => onRewardAdFailedToLoad?.Invoke(p, e));
    internal void RaiseRewardOpening(AdPlacement.Type p) => AdsManager.Safe(() => onRewardAdOpening?.Invoke(p));
    internal void RaiseRewardFailedToShow(AdPlacement.Type p, AdError e) => AdsManager.Safe(() => onRewardAdFailedToShow?.Invoke(p, e));
    internal void RaiseRewardImpression(AdPlacement.Type p) => AdsManager.Safe(() => onRewardAdDidRecordImpression?.Invoke(p));
    internal void RaiseRewardPaid(AdPlacement.Type p, AdValue v) => AdsManager.Safe(() => onRewardAdPaidEvent?.Invoke(p, v));

    /// <summary>Prints "{prefix} load failed, message: {message}" for an error, nothing without one.</summary>
    public static void ShowError(AdError? adError, string prefix)
    {
        // The null check lets callers pass an optional error straight through.
        if (adError is null) { return; }
        Log.Warning($"{prefix} load failed, message: {adError.GetMessage()}");
    }

    // ---- IAdsNetworkHelper --------------------------------------------------------------------------------

    public void ShowBanner(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdLoaded) =>
        ShowBanner(placementType, BannerTransform.defaultValue, onAdLoaded);

    /// <summary>
    /// The layout takes effect only when a new view is made; a banner already kept for the same
    /// placement is shown with the layout it has.
    /// </summary>
    public void ShowBanner(AdPlacement.Type placementType, BannerTransform bannerTransform, AdsManager.InterstitialDelegate? onAdLoaded) =>
        Banners.ShowBanner(placementType, bannerTransform, onAdLoaded);

    public void HideBanner() => Banners.HideBanner();
    public void DestroyBanner() => Banners.DestroyBanner();

    public void ShowInterstitial(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdClosed) =>
        Interstitials.ShowInterstitial(placementType, onAdClosed);

    public void RequestInterstitialNoShow(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdLoaded, bool showLoading) =>
        Interstitials.RequestInterstitialNoShow(placementType, onAdLoaded, showLoading);

    /// <summary>
    /// Only a look: it neither takes the ad nor starts a load. It is false while another
    /// full-screen ad is up because ShowAppOpenAd would refuse then.
    /// </summary>
    public bool HasReadyAppOpenAd(AdPlacement.Type placement) => !showingAds && CacheAdmobAd.HasReadyAd(CacheAdmobAd.AdKindCached.AppOpen, placement);

    /// <summary>
    /// Adds a load each time it is called, whatever the queue already holds; the cache size is
    /// checked only in CheckAdQueueSizeAndPreload.
    /// </summary>
    public void RequestAppOpenAd(AdPlacement.Type placementType, RewardDelegate? onAdLoaded) =>
        CacheAdmobAd.PreloadAd(CacheAdmobAd.AdKindCached.AppOpen, placementType, onAdLoaded);
}
