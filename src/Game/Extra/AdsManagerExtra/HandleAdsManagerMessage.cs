/*
 * Listens to the ads manager and the AdMob layer and turns what they report into analytics events,
 * attribution revenue, pause holds and user-visible messages. Enabling the component subscribes to
 * the manager's events; the layer's own events are attached in OnAdsReady, once the manager is
 * initialized and hands out its AdMob helper. Most handlers serve several ad kinds and tell them
 * apart by placement. The stage context used for interstitial revenue is kept per engine, not per
 * component. OnDestroy undoes the subscriptions and gives back any pause still held.
 */
using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using DigitRun.Platform.Ads;
using Quillmoren.AdMob;
using Quillmoren.AdsMediation;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>
/// The game's ad glue: every ad lifecycle event becomes an analytics event, revenue goes to analytics and
/// attribution, load errors are logged, a rewarded ad that cannot show opens the error popup, the loading
/// overlay follows the ads manager, and the game pauses while an app-open ad is up.
/// </summary>
public class HandleAdsManagerMessage : Component
{
    public const string fbParamMessage = "message";
    public const string ad_source_name = "ad_source_name";
    public const string adPlacementCustomId = "ad_placement_type";
    public const string precision_type = "precision_type";
    public const string ad_unit = "ad_unit";
    public const int MaxMessageLength = 40;

    /// <summary>The stage context of the last stage end.</summary>
    public struct GamePlayInterstitialData
    {
        public int fromLevelId;
        public int toLevelId;
        public GamePlayInterstitialData(int from, int to) { fromLevelId = from; toLevelId = to; }
    }

    /// <summary>
    /// Wraps the struct in a class so that it can be replaced inside the engine's service. Both
    /// level ids are 0 until the first stage end is reported.
    /// </summary>
    private sealed class Shared { public GamePlayInterstitialData gamePlayData; }

    private static Shared S => GameEngine.Current.GetService(static () => new Shared());

    /// <summary>
    /// The getter returns a copy of the struct, so a change must assign a whole new value rather
    /// than edit a field of what was read.
    /// </summary>
    public static GamePlayInterstitialData gamePlayData { get => S.gamePlayData; set => S.gamePlayData = value; }

    /// <summary>
    /// Goes up with each interstitial or rewarded load and down with each close; both kinds share
    /// the one number.
    /// </summary>
    public int interCount;
    /// <summary>
    /// _attached keeps a repeated OnEnable from subscribing twice, which would log each event
    /// twice. _adsReady does the same for the layer's events and is set only when the layer was
    /// found.
    /// </summary>
    private bool _attached, _adsReady;
    // Each kind of full-screen ad holds the game paused while it is up, and gives back only its own hold.
    private readonly FullScreenAdPause _appOpenPause = new();
    private readonly FullScreenAdPause _interstitialPause = new();
    private readonly FullScreenAdPause _rewardedPause = new();

    /// <summary>
    /// Subscribes once for the component's whole life: disabling it removes nothing, and only
    /// OnDestroy unsubscribes.
    /// </summary>
    public override void OnEnable()
    {
        if (_attached) { return; }
        _attached = true;
        AdsManager.onAdLoadFailed += LogError;
        AdsManager.showErrorMessage += ShowError;
        // A manager that is already initialized is handled at once, so nothing depends on its
        // event being raised again.
        if (AdsManager.initialized) { OnAdsReady(true); }
        else { AdsManager.OnInitializedEvent += OnAdsReady; }
        AdsManager.onToggleLoading += OnToggleLoading;
        GamePlayController.onGameEndInterstitial += OnGameEndInterstitialIds;
    }

    /// <summary>
    /// Packs the two ids into the struct. It is a named method so that OnDestroy can remove the
    /// same handler that OnEnable added.
    /// </summary>
    private static void OnGameEndInterstitialIds(int fromLevelId, int toLevelId) =>
        OnGameEndInterstitial(new GamePlayInterstitialData(fromLevelId, toLevelId));

    /// <summary>
    /// These events are static and outlive the component. Left subscribed, they would keep it in
    /// memory and go on calling its handlers, beside those of any component that replaces it.
    /// </summary>
    public override void OnDestroy()
    {
        if (!_attached) { return; }
        AdsManager.onAdLoadFailed -= LogError;
        AdsManager.showErrorMessage -= ShowError;
        // Removing a handler that was not added does nothing in C#, so this line suits both
        // branches of OnEnable.
        AdsManager.OnInitializedEvent -= OnAdsReady;
        AdsManager.onToggleLoading -= OnToggleLoading;
        GamePlayController.onGameEndInterstitial -= OnGameEndInterstitialIds;
        if (AdMobManager.TryGetInstance() is { } layer) { Detach(layer); }
        // Gives back what an ad still on screen had taken, since its closing event no longer
        // reaches this component. Release does nothing for a pause that is not held.
        _appOpenPause.Release();
        _interstitialPause.Release();
        _rewardedPause.Release();
    }

    /// <summary>Keeps the stage context of the last stage end for interstitial revenue.</summary>
    public static void OnGameEndInterstitial(GamePlayInterstitialData data) => gamePlayData = data;

    /// <summary>
    /// Success is judged by whether the manager returns an AdMobManager, not by the argument.
    /// Without one, _adsReady stays false, so a later call can still attach.
    /// </summary>
    private void OnAdsReady(bool ok)
    {
        if (_adsReady) { return; }
        if (AdsManager.Instance.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.GoogleAdmob) is not AdMobManager layer) { return; }
        _adsReady = true;
        // Handlers go on before the app-open ad is requested, so whatever follows from that
        // request is heard.
        Attach(layer);
        AdsManager.Instance.RequestAppOpenAd(AdPlacement.App_Open_Ads, null, false);
    }

    /// <summary>
    /// Interstitials and rewarded ads share most logging handlers, and banner load failures use the
    /// same one too. Every line here needs its counterpart in Detach.
    /// </summary>
    private void Attach(AdMobManager l)
    {
        l.onInterstitialLoaded += OnInterstitialLoaded;
        l.onRewardAdLoaded += OnInterstitialLoaded;
        l.onInterstitialFailedToLoad += OnInterstitialFailedToLoad;
        l.onRewardAdFailedToLoad += OnInterstitialFailedToLoad;
        l.onBannerFailedToLoad += OnInterstitialFailedToLoad;
        l.onInterstitialOpening += OnInterstitialOpening;
        l.onRewardAdOpening += OnInterstitialOpening;
        l.onInterstitialClosed += OnInterstitialClosed;
        l.onRewardAdClosed += OnInterstitialClosed;
        l.onInterstitialFailedToShow += OnInterstitialFailedToShow;
        l.onRewardAdFailedToShow += OnInterstitialFailedToShow;
        l.onAOAdFailedToPresentFullScreenContent += OnAppOpenAdFailedToShow;
        l.onInterstitialImpression += OnInterstitialImpression;
        l.onRewardAdDidRecordImpression += OnInterstitialImpression;
        l.onAOAdDidRecordImpression += OnInterstitialImpression;
        l.onInterstitialPaidEvent += OnInterstitialPaidEvent;
        l.onRewardAdPaidEvent += OnRewardAdPaidEvent;
        l.onAOAdPaidEvent += OnAppOpenAdPaidEvent;
        l.onBannerPaidEvent += OnBannerAdPaidEvent;
        l.onRewardAdUserEarnReward += OnRerwardAdUserEarnReward;
        l.onAOAdDidPresentFullScreenContent += OnAppOpenAdOpening;
        l.onAOAdDidDismissFullScreenContent += OnAppOpenAdClosed;
        // Handlers run in the order they were added, so the logging handlers above report an
        // opening, close or failed show before the pause changes.
        l.onInterstitialOpening += HoldForInterstitial;
        l.onInterstitialClosed += ReleaseForInterstitial;
        l.onInterstitialFailedToShow += ReleaseForInterstitialFailed;
        l.onRewardAdOpening += HoldForRewarded;
        l.onRewardAdClosed += ReleaseForRewarded;
        l.onRewardAdFailedToShow += ReleaseForRewardedFailed;
    }

    /// <summary>
    /// An opening takes the hold, and either a close or a failed show returns it. A second release,
    /// or a failure before any opening, has no effect.
    /// </summary>
    private void HoldForInterstitial(AdPlacement.Type p) => _interstitialPause.Take();
    private void ReleaseForInterstitial(AdPlacement.Type p) => _interstitialPause.Release();
    private void ReleaseForInterstitialFailed(AdPlacement.Type p, AdError e) => _interstitialPause.Release();
    private void HoldForRewarded(AdPlacement.Type p) => _rewardedPause.Take();
    private void ReleaseForRewarded(AdPlacement.Type p) => _rewardedPause.Release();
    private void ReleaseForRewardedFailed(AdPlacement.Type p, AdError e) => _rewardedPause.Release();

    /// <summary>
    /// Mirrors Attach line by line. Delegates made from the same method and object compare equal,
    /// so these fresh ones match those added. Calling it when Attach never ran is harmless.
    /// </summary>
    private void Detach(AdMobManager l)
    {
        l.onInterstitialLoaded -= OnInterstitialLoaded;
        l.onRewardAdLoaded -= OnInterstitialLoaded;
        l.onInterstitialFailedToLoad -= OnInterstitialFailedToLoad;
        l.onRewardAdFailedToLoad -= OnInterstitialFailedToLoad;
        l.onBannerFailedToLoad -= OnInterstitialFailedToLoad;
        l.onInterstitialOpening -= OnInterstitialOpening;
        l.onRewardAdOpening -= OnInterstitialOpening;
        l.onInterstitialClosed -= OnInterstitialClosed;
        l.onRewardAdClosed -= OnInterstitialClosed;
        l.onInterstitialFailedToShow -= OnInterstitialFailedToShow;
        l.onRewardAdFailedToShow -= OnInterstitialFailedToShow;
        l.onAOAdFailedToPresentFullScreenContent -= OnAppOpenAdFailedToShow;
        l.onInterstitialImpression -= OnInterstitialImpression;
        l.onRewardAdDidRecordImpression -= OnInterstitialImpression;
        l.onAOAdDidRecordImpression -= OnInterstitialImpression;
        l.onInterstitialPaidEvent -= OnInterstitialPaidEvent;
        l.onRewardAdPaidEvent -= OnRewardAdPaidEvent;
        l.onAOAdPaidEvent -= OnAppOpenAdPaidEvent;
        l.onBannerPaidEvent -= OnBannerAdPaidEvent;
        l.onRewardAdUserEarnReward -= OnRerwardAdUserEarnReward;
        l.onAOAdDidPresentFullScreenContent -= OnAppOpenAdOpening;
        l.onAOAdDidDismissFullScreenContent -= OnAppOpenAdClosed;
        l.onInterstitialOpening -= HoldForInterstitial;
        l.onInterstitialClosed -= ReleaseForInterstitial;
        l.onInterstitialFailedToShow -= ReleaseForInterstitialFailed;
        l.onRewardAdOpening -= HoldForRewarded;
        l.onRewardAdClosed -= ReleaseForRewarded;
        l.onRewardAdFailedToShow -= ReleaseForRewardedFailed;
    }

    /// <summary>
    /// This text becomes the end of event names and the placement parameter of revenue reports, so
    /// renaming a placement also changes what analytics receives.
    /// </summary>
    private static string Id(AdPlacement.Type p) => p.ToString();

    public void OnInterstitialLoaded(AdPlacement.Type p)
    {
        interCount++;
        FirebaseManager.LogEvent("AdmobLoaded_" + Id(p));
        Log.Info($"loaded new inter. count : {interCount} from {p}");
    }

    public void OnInterstitialFailedToLoad(AdPlacement.Type p, AdError error) =>
        FirebaseManager.LogEvent("AdmobFailLoad_" + Id(p), fbParamMessage, error.GetMessage());

    public void OnInterstitialOpening(AdPlacement.Type p) => FirebaseManager.LogEvent("AdmobOpen_" + Id(p));

    public void OnInterstitialClosed(AdPlacement.Type p)
    {
        // Lowered before the log line, which therefore shows what remains: two loads and one close
        // print 1.
        interCount--;
        FirebaseManager.LogEvent("AdmobClosed_" + Id(p));
        Log.Info($"close inter. count : {interCount} from {p}");
    }

    public void OnInterstitialFailedToShow(AdPlacement.Type p, AdError error) =>
        FirebaseManager.LogEvent("AdmobFailShow_" + Id(p), fbParamMessage, error.GetMessage());

    // A failed app-open show also releases the pause its opening may have taken.
    private void OnAppOpenAdFailedToShow(AdPlacement.Type p, AdError error)
    {
        OnInterstitialFailedToShow(p, error);
        // Does nothing if the ad failed before opening, because no hold was taken then.
        _appOpenPause.Release();
    }

    public void OnInterstitialImpression(AdPlacement.Type p) => FirebaseManager.LogEvent("AdmobImpression_" + Id(p));

    /// <summary>
    /// Reports the payment to analytics and then to attribution. Unlike the other ad kinds,
    /// interstitials also send the ad unit and the levels of the last stage end.
    /// </summary>
    public void OnInterstitialPaidEvent(AdPlacement.Type p, AdValue value)
    {
        LogPaid(p, value);
        string unit = "";
        // A placement without a unit id must not lose the revenue report: the exception becomes a
        // warning and the unit is sent empty.
        try { unit = CustomMediation.GetAdmobID(p); } catch (ArgumentException e) { Log.Warning(e.Message); }
        // One copy is read for both ids, so they belong to the same stage end.
        var data = gamePlayData;
        AppsFlyerWrapper.TrackRevenueAdmob(value.Value, value.CurrencyCode, "", new Dictionary<string, string>
        {
            [adPlacementCustomId] = Id(p),
            [precision_type] = value.Precision.ToString(),
            [ad_unit] = unit,
            ["from_level_id"] = data.fromLevelId.ToString(CultureInfo.InvariantCulture),
            ["to_level_id"] = data.toLevelId.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>
    /// Also serves app-open ads and banners, through the two methods below. It sends no level ids,
    /// as these ads are not tied to a stage end.
    /// </summary>
    public void OnRewardAdPaidEvent(AdPlacement.Type p, AdValue value)
    {
        LogPaid(p, value);
        AppsFlyerWrapper.TrackRevenueAdmob(value.Value, value.CurrencyCode, "", new Dictionary<string, string>
        {
            [adPlacementCustomId] = Id(p),
            [precision_type] = value.Precision.ToString(),
        });
    }

    public void OnAppOpenAdPaidEvent(AdPlacement.Type p, AdValue value) => OnRewardAdPaidEvent(p, value);
    public void OnBannerAdPaidEvent(AdPlacement.Type p, AdValue value) => OnRewardAdPaidEvent(p, value);

    /// <summary>
    /// The amount goes out exactly as the ad value holds it, with its currency and precision beside
    /// it; no conversion happens here.
    /// </summary>
    private static void LogPaid(AdPlacement.Type p, AdValue value) =>
        FirebaseManager.LogEvent("AdmobPaid_" + Id(p),
            new Parameter("currency_code", value.CurrencyCode),
            new Parameter("precision", value.Precision.ToString()),
            new Parameter("value", value.Value));

    /// <summary>
    /// Only reports that the reward was earned; nothing is granted to the player here.
    /// </summary>
    public void OnRerwardAdUserEarnReward(AdPlacement.Type p, AdReward reward) => FirebaseManager.LogEvent("AdmobUserEarnReward_" + Id(p));

    public void OnAppOpenAdOpening(AdPlacement.Type p)
    {
        FirebaseManager.LogEvent("AdmobOpen_" + Id(p));
        _appOpenPause.Take();
    }

    public void OnAppOpenAdClosed(AdPlacement.Type p)
    {
        FirebaseManager.LogEvent("AdmobClosed_" + Id(p));
        _appOpenPause.Release();
    }

    /// <summary>Ads error hook: "AdsError_{placement}" with the message cut to 40 characters.</summary>
    public static void LogError(string? message, string placementName)
    {
        // A null message becomes empty text, so the length check below cannot throw.
        message ??= "";
        // A message of exactly 40 characters passes whole; one of 41 loses its last character and
        // leaves a warning in the log.
        if (message.Length > MaxMessageLength)
        {
            message = message.Substring(0, MaxMessageLength);
            Log.Warning("Error message is longer than 40 characters. Excess characters will be trimmed");
        }
        FirebaseManager.LogEvent("AdsError_" + placementName, fbParamMessage, message);
    }

    /// <summary>User-visible ad error: an OK popup naming the problem.</summary>
    public static void ShowError(RewardResult result, string placementName) =>
        Manager.Add("Popup", new PopupData(PopupType.OK, ErrorText(result.message), null, null));

    /// <summary>
    /// "There was a problem displaying this ads. {message}. Please try again later." with one full stop after the
    /// message whether or not it ends with one (most of them do), and no empty sentence without a message.
    /// </summary>
    public static string ErrorText(string? message)
    {
        // Spaces go first, because a trailing one would shield the full stop from TrimEnd. "No
        // fill. " becomes "No fill", while "..." becomes empty and takes the short sentence.
        string reason = (message ?? "").Trim().TrimEnd('.');
        return reason.Length == 0
            ? "There was a problem displaying this ads. Please try again later."
            : "There was a problem displaying this ads. " + reason + ". Please try again later.";
    }

    /// <summary>
    /// Keeps no count of nested calls: each true asks for the overlay and each false asks to hide
    /// it.
    /// </summary>
    public static void OnToggleLoading(bool isLoading)
    {
        if (isLoading) { LoadingAnywhere.Show(); }
        else { LoadingAnywhere.Hide(); }
    }
}
