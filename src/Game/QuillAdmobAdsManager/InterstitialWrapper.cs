/*
 * Fills a single slot with a loaded interstitial and shows it from there. A request is answered at
 * once from the held ad or starts a load through the manager; Hold then stores the ad with its
 * placement and unit and wires its events to the manager. ShowInterstitial displays the held ad
 * and empties the slot when it closes or fails, so a further show needs another successful load.
 * Ad events go through the manager's Queue instead of acting inside the ad's own callback.
 */
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;
using Quillmoren.FirebaseManagerNS;

namespace Quillmoren.AdMob;

/// <summary>
/// Keeps one loaded interstitial and shows it. The held ad remembers the placement and unit it was loaded for,
/// and its events report those. Every load request answers its caller exactly once.
/// </summary>
public sealed class InterstitialWrapper
{
    public const string RequestKeyword = "velora-admob-sample";

    private readonly AdMobManager m_Manager;
    internal SimulatedAd? interstitialAd;
    private AdPlacement.Type _heldPlacement;
    private string _heldUnit = "";
    internal readonly InterstitialAdObject loadingInterstitialAdObj = new();
    internal readonly InterstitialAdObject currentInterstitialAdObj = new();
    /// <summary>
    /// Number of the newest load. If load 1 completes after load 2 has started, 1 differs from 2,
    /// so load 1 leaves the shared loading state alone.
    /// </summary>
    private int _requestId;

    public InterstitialWrapper(AdMobManager manager) { m_Manager = manager; }

    /// <summary>The placement the held ad was loaded for (its events report it).</summary>
    public AdPlacement.Type HeldPlacement => _heldPlacement;
    public bool HasHeldAd => interstitialAd is not null;

    public void RequestInterstitialNoShow(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdLoaded, bool showLoading)
    {
        string unit = CustomMediation.GetAdmobID(placement);
        loadingInterstitialAdObj.adPlacementType = placement;
        loadingInterstitialAdObj.onAdLoaded = onAdLoaded;
        loadingInterstitialAdObj.state = AdObjectState.Loading;
        if (interstitialAd is not null)
        {
            // A held ad serves a request for its own unit only; another unit gets its own ad.
            if (interstitialAd.CanShowAd() && _heldUnit == unit)
            {
                // Placements with the same unit share the ad: the caller hears true without a new
                // load.
                AdsManager.Answer(onAdLoaded, true);
                return;
            }
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Log.Info("Loading the interstitial ad.");
        int request = ++_requestId;
        var adRequest = new AdRequest().AddKeyword(RequestKeyword);
        m_Manager.LoadOnce<SimulatedAd>(
            cb => m_Manager.Network.LoadFullScreen(AdKind.Interstitial, unit, adRequest, cb),
            (ad, error) =>
            {
                bool ok = ad is not null;
                if (ok) { Hold(ad!, placement, unit); }
                else { Log.Error("interstitial ad failed to load an ad with error : " + (error?.FullDescription ?? "")); }
                if (request == _requestId) { loadingInterstitialAdObj.state = ok ? AdObjectState.Ready : AdObjectState.LoadFailed; }
                // Listeners are raised before the caller is answered. A failure without an error
                // object raises no failed event, yet the caller still hears false.
                if (ok) { m_Manager.RaiseInterstitialLoaded(placement); }
                else if (error is not null) { m_Manager.RaiseInterstitialFailedToLoad(placement, error); }
                AdsManager.Answer(onAdLoaded, ok);
            },
            // A success after the time-out is kept silently for the next request.
            late =>
            {
                if (interstitialAd is null) { Hold(late, placement, unit); }
                else { late.Destroy(); }
            });
    }

    /// <summary>
    /// Takes ownership of the ad and destroys a different one still in the slot. The handlers
    /// capture the placement given here, so an ad loaded for placement 7 and shown for 8 still
    /// reports 7.
    /// </summary>
    private void Hold(SimulatedAd ad, AdPlacement.Type placement, string unit)
    {
        if (interstitialAd is not null && interstitialAd != ad) { interstitialAd.Destroy(); }
        interstitialAd = ad;
        _heldPlacement = placement;
        _heldUnit = unit;
        var p = placement;
        var layer = m_Manager;
        ad.OnAdPaid += v => layer.Queue(() => layer.RaiseInterstitialPaid(p, v));
        ad.OnAdImpressionRecorded += () => layer.Queue(() => layer.RaiseInterstitialImpression(p));
        ad.OnAdClicked += () => layer.Queue(() => layer.RaiseInterstitialClicked(p));
        ad.OnAdFullScreenContentOpened += () => layer.Queue(() => layer.RaiseInterstitialOpening(p));
        ad.OnAdFullScreenContentClosed += () => layer.Queue(() => layer.RaiseInterstitialClosed(p));
        ad.OnAdFullScreenContentFailed += e => layer.Queue(() => layer.RaiseInterstitialFailedToShow(p, e));
    }

    public void ShowInterstitial(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdClosed)
    {
        currentInterstitialAdObj.adPlacementType = placement;
        var ad = interstitialAd;
        if (ad is not null && ad.CanShowAd())
        {
            m_Manager.showingAds = true;
            bool answered = false;
            // Closed and failed both lead here, and only the first one counts. The slot is emptied
            // before the caller's callback runs, so a request made from that callback starts a new
            // load instead of meeting the finished ad.
            void Answer(bool result)
            {
                if (answered) { return; }
                answered = true;
                // The shown ad is done with: free it now rather than when the next load replaces it.
                if (interstitialAd == ad) { interstitialAd = null; }
                ad.Destroy();
                AdsManager.Answer(onAdClosed, result);
                m_Manager.showingAds = false;
            }
            ad.OnAdFullScreenContentClosed += () => m_Manager.Queue(() => Answer(true));
            ad.OnAdFullScreenContentFailed += _ => m_Manager.Queue(() => Answer(false));
            ad.DisplayLabel = $"Placement {_heldPlacement} - interstitial";
            ad.Show();
            return;
        }
        // Ready without a showable ad means the last load succeeded but its ad is gone or can no
        // longer show. That is reported as an exception, while Loading and LoadFailed take the
        // plain error log below.
        if (loadingInterstitialAdObj.state == AdObjectState.Ready)
        {
            var error = new InvalidOperationException(
                "Last Interstitial request of '" + placement + "' didn't fail but no ad is ready, this should not happen.");
            Log.Exception(error);
            FirebaseManager.LogException(error);
            AdsManager.Answer(onAdClosed, false);
            return;
        }
        AdsManager.Answer(onAdClosed, false);
        Log.Error("Last Interstitial request failed. No ad to show.");
    }
}
