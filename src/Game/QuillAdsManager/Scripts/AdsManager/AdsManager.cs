/*
 * Sets up the ad networks and keeps the state and rules that decide whether an ad may show. Flags,
 * hooks and events sit in one AdsManagerShared object taken from the current engine, so they can
 * be reached without a manager; helpers, clocks and showing flags sit on the component. Instance
 * makes a node from a resource, Awake claims the single slot, and Initialize asks the gate,
 * registers each helper it finds and then raises OnInitializedEvent. Until that has happened
 * DoNotShowAds answers true, so no placement passes. Callbacks of callers run through Safe, which
 * logs what they throw.
 */
using System.Collections;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.Utils;

namespace Quillmoren.AdsMediation;

/// <summary>
/// The single entry point through which the game asks for ads. It decides whether a placement may show at all,
/// paces interstitials and app-open ads on its own clock (scaled game time), tries the registered networks in
/// priority order and remembers which one succeeded. Every request answers its caller exactly once.
/// </summary>
public partial class AdsManager : Component
{
    public delegate void BoolDelegate(bool reward);
    public delegate void InterstitialDelegate(bool isSuccess);
    public delegate bool NoAdsDelegate();
    public delegate bool ConfigPlacementHideAds(AdPlacement.Type placementType);
    public delegate List<CustomMediation.AD_NETWORK>? ConfigPlacementAdsNetworkPriority(AdPlacement.Type placementType);
    public delegate void HandleOnAdLoadFailed(string message, string placementID);
    public delegate void HandleOnShowErrorMessage(RewardResult message, string placementID);

    public const string RESOURCE_NAME = "AdsManager";
    public const string NotInitializedMessage = "AdsManager has not been initialized.";
    public const string AllNetworksFailedMessage = "All ad networks load failed";
    public const string PreviousInterstitialLoadingMessage = "Previous interstitial request is still loading";

    private const float InterstitialPollSeconds = 0.05f;
    private const float BannerPollSeconds = 0.3f;

    public bool initializeAutomatically = true;

    internal IAdsNetworkHelper? _FANHelper, _adMobHelper, _ironSourceHelper, _MAXHelper, _veloraHelper;
    internal readonly List<IAdsNetworkHelper> defaultAdsNetworkHelpers = new();
    internal List<IAdsNetworkHelper> adsNetworkHelpers = new();
    /// <summary>
    /// Filled by Register together with defaultAdsNetworkHelpers, so the entry at an index here
    /// names the network of the helper at the same index there.
    /// </summary>
    internal readonly List<CustomMediation.AD_NETWORK> defaultAdsNetworkPriority = new();
    internal IAdsNetworkHelper? currentInterAdsHelper, currentRewardInterAdsHelper, currentAppOpenAdsHelper;

    /// <summary>
    /// Conditions that suppress ads for all placements at once. One that answers true is enough;
    /// Initialize adds the first of the manager's own.
    /// </summary>
    public readonly List<NoAdsDelegate> noAds = new();
    public ConfigPlacementHideAds? configPlacementHideAds;
    public ConfigPlacementAdsNetworkPriority? configPlacementAdsNetworkPriority;

    internal bool isLoadingInterstitial;
    internal bool isLoadingAppOpenAd;
    internal float _timeInGame;
    /// <summary>
    /// Far enough in the past for the first ad to pass: at _timeInGame 0 with an interval of 30 the
    /// gap is 0 - (-9999) = 9999, and 30 &lt;= 9999. This holds for intervals up to 9999 seconds.
    /// </summary>
    internal float timeLastShowInterstitial = -9999f;
    internal float timeLastShowAppOpenAd = -9999f;
    internal AdPlacement.Type? currentShowingBanner;
    internal BannerTransform? currentShowingBannerTransform;
    internal bool showingInterstitial;
    internal bool showingRewardAd;
    internal bool showingAppOpenAd;
    internal RewardWrapper? _rewardWrapper;
    /// <summary>
    /// Set when Awake finds the slot already taken, so that destroying this copy leaves the live
    /// manager's slot alone.
    /// </summary>
    private bool _disposedDuplicate;

    private static AdsManagerShared S => GameEngine.Current.GetService(static () => new AdsManagerShared());

    // ---- shared state -------------------------------------------------------------------------------------

    public static bool initialized => S.initialized;
    /// <summary>
    /// When set, <see cref="Initialize"/> starts the networks only while it answers true (the start-up sets it to
    /// the consent service's "ads may be requested"); a refused start leaves the manager not initialised.
    /// </summary>
    public static Func<bool>? StartGate { get => S.startGate; set => S.startGate = value; }
    public static float TIME_BETWEEN_ADS { get => S.timeBetweenAds; set => S.timeBetweenAds = value; }
    public static float TIME_BETWEEN_APP_OPEN_ADS { get => S.timeBetweenAppOpenAds; set => S.timeBetweenAppOpenAds = value; }
    public static float TimeBetweenAppOpenAds => S.timeBetweenAppOpenAds;
    public static bool LoadingActive => S.loadingActive;
    public static HandleOnAdLoadFailed? onAdLoadFailed { get => S.onAdLoadFailed; set => S.onAdLoadFailed = value; }
    public static HandleOnShowErrorMessage? showErrorMessage { get => S.showErrorMessage; set => S.showErrorMessage = value; }

    /// <summary>
    /// The accessors pass subscriptions on to the shared object, so they outlive a destroyed
    /// manager. Because S is looked up through GameEngine.Current, unsubscribing reaches the same
    /// list only while the same engine is current.
    /// </summary>
    public static event Action<bool>? OnInitializedEvent { add => S.onInitialized += value; remove => S.onInitialized -= value; }
    public static event Action<AdPlacement.Type>? OnInterAdLoadedEvent { add => S.onInterAdLoaded += value; remove => S.onInterAdLoaded -= value; }
    public static event Action<AdPlacement.Type, string>? OnInterAdLoadFailedEvent { add => S.onInterAdLoadFailed += value; remove => S.onInterAdLoadFailed -= value; }
    public static event Action<AdPlacement.Type, bool>? OnInterAdClosedEvent { add => S.onInterAdClosed += value; remove => S.onInterAdClosed -= value; }
    public static event Action<AdPlacement.Type, RewardResult>? OnRewardAdLoadedEvent { add => S.onRewardAdLoaded += value; remove => S.onRewardAdLoaded -= value; }
    public static event Action<AdPlacement.Type, RewardResult>? OnRewardAdClosedEvent { add => S.onRewardAdClosed += value; remove => S.onRewardAdClosed -= value; }
    public static event Action<AdPlacement.Type>? OnAppOpenAdOpened { add => S.onAppOpenAdOpened += value; remove => S.onAppOpenAdOpened -= value; }
    public static event Action<AdPlacement.Type>? OnAppOpenAdClosed { add => S.onAppOpenAdClosed += value; remove => S.onAppOpenAdClosed -= value; }
    public static event Action<bool>? onToggleLoading { add => S.onToggleLoading += value; remove => S.onToggleLoading -= value; }

    /// <summary>
    /// Safe wraps the whole invocation: when a subscriber throws, the exception is logged and the
    /// subscribers after it are not called for this event.
    /// </summary>
    internal static void RaiseRewardAdLoaded(AdPlacement.Type p, RewardResult r) => Safe(() => S.onRewardAdLoaded?.Invoke(p, r));
    internal static void RaiseRewardAdClosed(AdPlacement.Type p, RewardResult r) => Safe(() => S.onRewardAdClosed?.Invoke(p, r));

    // ---- instance -----------------------------------------------------------------------------------------

    /// <summary>The manager; made from the resource "AdsManager" when there is none yet.</summary>
    public static AdsManager Instance
    {
        get
        {
            var s = S;
            // A destroyed manager counts as none; its reference is dropped below before a new one
            // is made.
            if (s.instance is { IsDestroyed: false } live) { return live; }
            s.instance = null;
            var template = Resources.Load<Node>(RESOURCE_NAME);
            Node node;
            if (template is not null) { node = Node.Instantiate(template, null); }
            else
            {
                // Without the resource (a game without its ads set up) the manager waits, not initialised, for Initialize.
                var t = Node.CreateTemplate(RESOURCE_NAME);
                // Set on the template, before the copy exists, so that the copy's Awake already
                // reads false and does not call Initialize.
                t.AddComponent<AdsManager>().initializeAutomatically = false;
                node = Node.Instantiate(t, null);
            }
            // The slot is read first because Awake of the new node may have filled it by now; the
            // component on the node is the fallback.
            return s.instance ?? node.GetComponent<AdsManager>() ?? throw new InvalidOperationException("the AdsManager resource carries no AdsManager");
        }
    }

    /// <summary>The manager if one exists, without making one.</summary>
    public static AdsManager? TryGetInstance() => S.instance is { IsDestroyed: false } m ? m : null;

    public static CustomMediation.AD_NETWORK CurrentAdNetwork => CustomMediation.CurrentAdNetwork;

    public float TimeInGame => _timeInGame;
    public AdPlacement.Type? CurrentShowingBanner => currentShowingBanner;
    public bool IsShowingBanner => currentShowingBanner.HasValue;
    public BannerTransform? CurrentShowingBannerTransform => currentShowingBannerTransform;
    public bool IsShowingInterstitial => showingInterstitial;
    public bool IsShowingRewardAd => showingRewardAd;
    public bool IsShowingAppOpenAd => showingAppOpenAd;
    public bool IsLoadingInterstitial => isLoadingInterstitial;
    public bool IsLoadingAppOpenAd => isLoadingAppOpenAd;
    /// <summary>Any full-screen ad of the manager is up (interstitial, rewarded flow or app-open).</summary>
    public bool IsShowingFullScreenAd => showingInterstitial || showingRewardAd || showingAppOpenAd;
    public IReadOnlyList<IAdsNetworkHelper> AdsNetworkHelpers => adsNetworkHelpers;
    public IReadOnlyList<CustomMediation.AD_NETWORK> DefaultAdsNetworkPriority => defaultAdsNetworkPriority;
    internal RewardWrapper? RewardWrapperInstance => _rewardWrapper;

    public override void Awake()
    {
        var s = S;
        // A duplicate leaves here, before it is kept across scenes or can start the networks a
        // second time.
        if (!OnlyInstance.Claim(ref s.instance, this)) { _disposedDuplicate = true; return; }
        Node.DontDestroyOnLoad(Node);
        if (initializeAutomatically) { Initialize(); }
    }

    public override void OnDestroy()
    {
        if (!_disposedDuplicate && S.instance == this) { S.instance = null; }
    }

    public override void Update() => _timeInGame += Time.deltaTime;

    /// <summary>Registers the networks found as resources and creates the rewarded flow. Runs once.</summary>
    public void Initialize()
    {
        var s = S;
        if (s.initialized) { return; }
        // The gate is asked before anything is changed, so a refused call leaves no half-built
        // state and Initialize can simply be called again once the answer turns true. With no gate
        // set, the start goes ahead.
        if (s.startGate is { } gate && !gate())
        {
            Log.Info("AdsManager: ads may not be requested yet; not initialised");
            return;
        }
        // Evaluated anew at each DoNotShowAds call, not once here, so ads stop while there is no
        // connection and resume when it returns.
        noAds.Add(static () => !Reachability.IsReachable);
        defaultAdsNetworkHelpers.Clear();
        defaultAdsNetworkPriority.Clear();
        // The order of these calls is the default priority. A network whose resource is absent is
        // skipped and the rest move up: with only the AdMob and IronSource resources present, the
        // priority list is GoogleAdmob, IronSource.
        Register(CustomMediation.AD_NETWORK.GoogleAdmob, "AdmobManager");
        Register(CustomMediation.AD_NETWORK.FAN, "FacebookAudienceNetworkHelper");
        Register(CustomMediation.AD_NETWORK.Velora, "VeloraHelper");
        Register(CustomMediation.AD_NETWORK.IronSource, "IronSourceHelper");
        Register(CustomMediation.AD_NETWORK.AppLovinMAX, "QuillRes/MAXAdsWrapper");
        // Both names now refer to one list object, so a change made through either shows in both
        // until another list is assigned.
        adsNetworkHelpers = defaultAdsNetworkHelpers;
        _rewardWrapper = new RewardWrapper(this);
        // The flag goes up before the event, so a subscriber that asks DoNotShowAds gets past the
        // first check, and one that calls Initialize again returns at once. The helpers and the
        // reward wrapper must therefore be ready before this line.
        s.initialized = true;
        Safe(() => s.onInitialized?.Invoke(true));
    }

    private void Register(CustomMediation.AD_NETWORK id, string resource)
    {
        // Without a helper the lists and the network's field stay untouched, and
        // GetAdsNetworkHelper answers null for that id.
        var helper = FindHelper(resource);
        if (helper is null) { Log.Info($"{resource} not found in Resources"); return; }
        defaultAdsNetworkHelpers.Add(helper);
        defaultAdsNetworkPriority.Add(id);
        switch (id)
        {
            case CustomMediation.AD_NETWORK.GoogleAdmob: _adMobHelper = helper; break;
            case CustomMediation.AD_NETWORK.FAN: _FANHelper = helper; break;
            case CustomMediation.AD_NETWORK.Velora: _veloraHelper = helper; break;
            case CustomMediation.AD_NETWORK.IronSource: _ironSourceHelper = helper; break;
            case CustomMediation.AD_NETWORK.AppLovinMAX: _MAXHelper = helper; break;
        }
    }

    private static IAdsNetworkHelper? FindHelper(string resource)
    {
        var template = Resources.Load<Node>(resource);
        if (template is null) { return null; }
        // A helper that is already alive (a single component that survives scene loads) is the one to use.
        foreach (var existing in Node.FindObjectsOfType<Component>(true))
        {
            // Comparing the source template as well as the interface keeps a live helper of
            // another network from being taken for this one.
            if (existing is IAdsNetworkHelper h && existing.Node.SourceTemplate == template && !existing.IsDestroyed) { return h; }
        }
        var node = Node.Instantiate(template, null);
        // The first component that implements the interface wins, in the order GetComponents gives
        // them.
        foreach (var c in node.GetComponents<Component>())
        {
            if (c is IAdsNetworkHelper helper) { return helper; }
        }
        return null;
    }

    public IAdsNetworkHelper? GetAdsNetworkHelper(CustomMediation.AD_NETWORK id)
    {
        // None, an unknown id and a network that was not registered all end as null with an error
        // logged, so callers must be ready for null. A remote priority list can lead here, since
        // nothing checks its ids against the registered networks.
        IAdsNetworkHelper? helper = id switch
        {
            CustomMediation.AD_NETWORK.Velora => _veloraHelper,
            CustomMediation.AD_NETWORK.FAN => _FANHelper,
            CustomMediation.AD_NETWORK.GoogleAdmob => _adMobHelper,
            CustomMediation.AD_NETWORK.IronSource => _ironSourceHelper,
            CustomMediation.AD_NETWORK.AppLovinMAX => _MAXHelper,
            _ => null,
        };
        if (helper is null)
        {
            Log.Error($"Reference to ads Helper of {id} is null. Check if the ad network was included in switch/case or its gameObject was instantiated correctly.");
        }
        return helper;
    }

    internal List<CustomMediation.AD_NETWORK> GetAdsNetworkPriority(AdPlacement.Type placement)
    {
        // The remote delegate is asked on each call. A null answer or an exception falls back to
        // the default order, but an empty list counts as an answer and is returned, leaving no
        // network to try. The default is handed out as the manager's own list, not a copy, so
        // callers must only read it.
        var remote = configPlacementAdsNetworkPriority;
        if (remote is not null)
        {
            List<CustomMediation.AD_NETWORK>? list = null;
            try { list = remote(placement); } catch (Exception e) { Log.Exception(e); }
            if (list is not null) { return list; }
        }
        return defaultAdsNetworkPriority;
    }

    // ---- suppression and pacing ---------------------------------------------------------------------------

    /// <summary>True when this placement must not show now: not initialised, a no-ads condition, or switched off remotely.</summary>
    public bool DoNotShowAds(AdPlacement.Type placement)
    {
        if (!S.initialized)
        {
            Log.Error(NotInitializedMessage);
            return true;
        }
        // The first condition that answers true ends the check; the remote switch is consulted
        // only when none does.
        foreach (var condition in noAds)
        {
            if (condition()) { return true; }
        }
        return IsAdsHiddenRemoteConfig(placement);
    }

    /// <summary>The remote switch alone.</summary>
    public bool IsAdsHiddenRemoteConfig(AdPlacement.Type placement) => configPlacementHideAds?.Invoke(placement) ?? false;

    /// <summary>Whether the gap since the last interstitial show request is long enough (per placement when the remote table says so).</summary>
    public bool HasEnoughTimeBetweenInterstitial(AdPlacement.Type? placement = null)
    {
        // Example: the global interval is 30, the last request was at 100 and the clock shows 112,
        // so 12 seconds have passed. A placement with its own interval of 10 may show (10 <= 12);
        // one that returns 0, or a call without a placement, uses 30 and may not. A gap exactly as
        // long as the interval passes.
        float gap = TIME_BETWEEN_ADS;
        if (placement.HasValue)
        {
            float own = PlacementTimeBetweenShow?.Invoke(placement.Value) ?? 0f;
            if (own > 0) { gap = own; }
        }
        return gap <= _timeInGame - timeLastShowInterstitial;
    }

    /// <summary>A placement's own interstitial interval (seconds; 0 or less keeps the global one). Set by the remote placement table.</summary>
    public Func<AdPlacement.Type, float>? PlacementTimeBetweenShow;

    /// <summary>
    /// Keeps its own timestamp, so an interstitial does not delay an app-open ad through this
    /// check, nor the reverse. There is no interval per placement here.
    /// </summary>
    public bool HasEnoughTimeBetweenAppOpenAd() => TIME_BETWEEN_APP_OPEN_ADS <= _timeInGame - timeLastShowAppOpenAd;

    public float GetTimeSinceLastShowInterstitial() => _timeInGame - timeLastShowInterstitial;
    /// <summary>
    /// Before Initialize there is no wrapper, and the fallback makes the result look like a very
    /// long time ago.
    /// </summary>
    public float GetTimeSinceLastShowRewardAd() => _timeInGame - (_rewardWrapper?.TimeLastShowRewardAd ?? -9999f);
    /// <summary>
    /// Restarts the interstitial interval from now without showing anything.
    /// </summary>
    public void ResetTimeLastShowInterstitial() => timeLastShowInterstitial = _timeInGame;

    // ---- loading overlay and error hooks ------------------------------------------------------------------

    public static void ToggleLoading(bool active)
    {
        var s = S;
        // Stored before subscribers run, so one that reads LoadingActive sees the new value; it is
        // kept even when nobody listens and only a warning is written.
        s.loadingActive = active;
        if (s.onToggleLoading is not null) { Safe(() => s.onToggleLoading?.Invoke(active)); }
        else { Log.Warning($"Loading overlay should be toggled {(active ? "True" : "False")}. Assign a function to this Action or use SS library"); }
    }

    /// <summary>
    /// Only forwards to the onAdLoadFailed hook and writes no log entry for the message itself. A
    /// null message reaches the hook as an empty string.
    /// </summary>
    public static void LogError(string? message, string placementID)
    {
        var hook = S.onAdLoadFailed;
        if (hook is not null) { Safe(() => hook(message ?? "", placementID)); }
    }

    public static void ShowError(RewardResult message, string placementID)
    {
        var hook = S.showErrorMessage;
        if (hook is not null) { Safe(() => hook(message, placementID)); }
    }

    /// <summary>Runs a caller's callback; one that throws is logged so the manager's own state stays sound.</summary>
    internal static void Safe(Action action)
    {
        try { action(); } catch (Exception e) { Log.Exception(e); }
    }

    internal static void Answer(InterstitialDelegate? callback, bool value)
    {
        if (callback is not null) { Safe(() => callback(value)); }
    }

    internal static void Answer(RewardDelegate? callback, RewardResult value)
    {
        if (callback is not null) { Safe(() => callback(value)); }
    }

    /// <summary>
    /// BoolDelegate and InterstitialDelegate both take one bool but are distinct types, hence two
    /// overloads. A bare lambda or null literal passed with a bool would be ambiguous between them,
    /// so callers need a typed delegate.
    /// </summary>
    internal static void Answer(BoolDelegate? callback, bool value)
    {
        if (callback is not null) { Safe(() => callback(value)); }
    }

    /// <summary>
    /// Yields a single wait and ends, so a polling loop has to call it again for each round.
    /// </summary>
    internal static IEnumerator PollEvery(float seconds) { yield return Wait.Realtime(seconds); }
}
