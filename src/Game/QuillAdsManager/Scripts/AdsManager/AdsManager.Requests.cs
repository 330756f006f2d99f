/*
 * Runs ad requests and shows for banners, interstitials, rewarded ads, rewarded interstitials and
 * app-open ads. Apart from plain rewarded ads, which go to the reward wrapper, a request starts a
 * coroutine that asks the network helpers one after another in the placement's priority order and
 * stops at the first success. For full-screen kinds, the helper that succeeded is kept in a field,
 * and the later show call goes to that helper, so a request has to come before a show. Banners
 * load and show in a single step, and their callers share one running loop. Flags and fields such
 * as isLoadingInterstitial, showingAppOpenAd and currentShowingBanner carry state between calls
 * and decide which new calls are refused.
 */
using System.Collections;
using DigitRun.Engine;

namespace Quillmoren.AdsMediation;

public partial class AdsManager
{
    // Callers waiting on the banner request loop that is running (one loop at a time).
    private AdPlacement.Type? _bannerLoopPlacement;
    /// <summary>
    /// Holds callers of the running loop only. Entries may be null, because a caller without a
    /// callback is added as well.
    /// </summary>
    private readonly List<BoolDelegate?> _bannerWaiters = new();
    /// <summary>
    /// Goes up when a loop starts and again when it finishes or is cancelled. A coroutine compares
    /// it with the number it was given, so a stale one stops without touching the state of a newer
    /// loop.
    /// </summary>
    private int _bannerLoopId;

    // ---- banner -------------------------------------------------------------------------------------------

    public void ShowBanner(AdPlacement.Type placement, BoolDelegate? onAdLoaded = null) => ShowBanner(placement, null, onAdLoaded);

    /// <summary>
    /// Shows the banner of a placement. The caller hears once: true when it shows (also when that placement's banner is
    /// already up), false when it cannot (suppressed, every network failed, or another placement's banner is up).
    /// </summary>
    public void ShowBanner(AdPlacement.Type placement, BannerTransform? bannerTransform, BoolDelegate? onAdLoaded = null)
    {
        // The banner already up decides the answer: with 9 showing, a call for 9 hears true and a
        // call for 13 hears false. A new layout passed with such a call is not applied.
        if (currentShowingBanner.HasValue)
        {
            Log.Info("AdsManager: A banner is already being shown");
            Answer(onAdLoaded, currentShowingBanner.Value == placement);
            return;
        }
        // A second caller for the loading placement joins the waiters and shares the outcome of
        // the running loop, which keeps the layout of the first caller. Another placement hears
        // false at once instead of being queued.
        if (_bannerLoopPlacement.HasValue)
        {
            if (_bannerLoopPlacement.Value == placement) { _bannerWaiters.Add(onAdLoaded); }
            else { Answer(onAdLoaded, false); }
            return;
        }
        if (DoNotShowAds(placement))
        {
            Answer(onAdLoaded, false);
            return;
        }
        // The placement is set before the routine starts, so a call arriving during the load takes
        // the branch above rather than starting a second loop.
        _bannerLoopPlacement = placement;
        _bannerWaiters.Clear();
        _bannerWaiters.Add(onAdLoaded);
        StartRoutine(CoShowBanner(placement, bannerTransform ?? BannerTransform.defaultValue, ++_bannerLoopId));
    }

    /// <summary>
    /// Walks the networks until one shows the banner. A missing helper, an exception or a false
    /// answer moves on to the next one; an empty priority list ends in false.
    /// </summary>
    private IEnumerator CoShowBanner(AdPlacement.Type placement, BannerTransform layout, int loopId)
    {
        bool success = false;
        var priority = GetAdsNetworkPriority(placement);
        for (int i = 0; i < priority.Count && loopId == _bannerLoopId; i++)
        {
            var helper = GetAdsNetworkHelper(priority[i]);
            if (helper is null) { continue; }
            // Each network gets its own answer object, so a late callback from a helper that threw
            // cannot be taken for the answer of the next one.
            var answer = new OnceAnswer<bool>();
            try { helper.ShowBanner(placement, layout, answer.Set); }
            catch (Exception e) { Log.Exception(e); continue; }
            // Polls until the helper answers or the loop is cancelled. There is no time limit
            // here, so the helper must answer for the walk to go on.
            while (!answer.done && loopId == _bannerLoopId) { yield return Wait.Realtime(BannerPollSeconds); }
            if (answer.done && answer.value) { success = true; break; }
        }
        if (loopId != _bannerLoopId) { yield break; } // hidden or destroyed meanwhile: those callers already heard
        if (success)
        {
            // Recorded before the waiters are answered, so a waiter that calls ShowBanner again
            // from its callback already finds the banner up.
            currentShowingBanner = placement;
            currentShowingBannerTransform = layout;
        }
        FinishBannerLoop(success);
    }

    /// <summary>
    /// Ends the loop for both outcomes: the coroutine calls it with its result, hide and destroy
    /// call it with false.
    /// </summary>
    private void FinishBannerLoop(bool success)
    {
        // Loop state is reset before anyone is answered, and raising the number stops a coroutine
        // that is still polling.
        _bannerLoopPlacement = null;
        _bannerLoopId++;
        if (_bannerWaiters.Count == 0) { return; }
        // The waiters are copied and the list emptied first, because a callback may call
        // ShowBanner, which clears and refills this same list while the answers are going out.
        var waiters = _bannerWaiters.ToArray();
        _bannerWaiters.Clear();
        foreach (var w in waiters) { Answer(w, success); }
    }

    public void HideBanner()
    {
        if (!initialized) { return; }
        // Cancels a load in progress, so its waiters hear false now instead of waiting on a loop
        // that will no longer answer them.
        if (_bannerLoopPlacement.HasValue) { FinishBannerLoop(false); }
        // All helpers are told, because the loop records the placement and layout but not which
        // helper showed the banner.
        foreach (var h in adsNetworkHelpers) { Safe(h.HideBanner); }
        currentShowingBanner = null;
        currentShowingBannerTransform = null;
    }

    public void DestroyBanner()
    {
        if (!initialized) { return; }
        if (_bannerLoopPlacement.HasValue) { FinishBannerLoop(false); }
        foreach (var h in adsNetworkHelpers) { Safe(h.DestroyBanner); }
        currentShowingBanner = null;
        currentShowingBannerTransform = null;
    }

    // ---- interstitial -------------------------------------------------------------------------------------

    public void RequestInterstitialNoShow(AdPlacement.Type placement, InterstitialDelegate? onAdLoaded = null, bool showLoading = false)
    {
        if (DoNotShowAds(placement))
        {
            Answer(onAdLoaded, false);
            return;
        }
        // One interstitial load runs at a time, whatever the placement. A second request is not
        // queued: it hears false and the load-failed event is raised for it.
        if (isLoadingInterstitial)
        {
            Log.Warning(PreviousInterstitialLoadingMessage);
            Answer(onAdLoaded, false);
            Safe(() => S.onInterAdLoadFailed?.Invoke(placement, PreviousInterstitialLoadingMessage));
            return;
        }
        if (showLoading) { ToggleLoading(true); }
        // Set before the routine is started, so the check above already refuses a second request
        // made right after this one.
        isLoadingInterstitial = true;
        StartRoutine(CoRequestInterstitialNoShow(placement, onAdLoaded, showLoading));
    }

    /// <summary>
    /// Asks the networks in order and keeps the first helper that loaded an ad. If all fail,
    /// currentInterAdsHelper keeps its earlier value, since only a success writes it.
    /// </summary>
    private IEnumerator CoRequestInterstitialNoShow(AdPlacement.Type placement, InterstitialDelegate? onAdLoaded, bool showLoading)
    {
        isLoadingInterstitial = true;
        bool success = false;
        var priority = GetAdsNetworkPriority(placement);
        for (int i = 0; i < priority.Count; i++)
        {
            var helper = GetAdsNetworkHelper(priority[i]);
            if (helper is null) { continue; }
            var answer = new OnceAnswer<bool>();
            try { helper.RequestInterstitialNoShow(placement, answer.Set, showLoading); }
            catch (Exception e) { Log.Exception(e); continue; }
            while (!answer.done) { yield return Wait.Realtime(InterstitialPollSeconds); }
            if (answer.value)
            {
                success = true;
                currentInterAdsHelper = helper;
                break;
            }
        }
        // The caller and the events are served before isLoadingInterstitial is cleared, so a new
        // interstitial request made directly from those callbacks is refused as still loading.
        Answer(onAdLoaded, success);
        if (success) { Safe(() => S.onInterAdLoaded?.Invoke(placement)); }
        else { Safe(() => S.onInterAdLoadFailed?.Invoke(placement, AllNetworksFailedMessage)); }
        isLoadingInterstitial = false;
        if (showLoading) { ToggleLoading(false); }
    }

    public void ShowInterstitial(AdPlacement.Type placement, InterstitialDelegate? onAdClosed = null)
    {
        if (DoNotShowAds(placement))
        {
            Answer(onAdClosed, false);
            return;
        }
        // The show goes to the helper of the last successful load, whichever placement that load
        // was for.
        var helper = currentInterAdsHelper;
        if (helper is null)
        {
            Log.Error("currentAdsHelper is null due to all ads failed to load");
            Answer(onAdClosed, false);
            return;
        }
        showingInterstitial = true;
        // Stamped before the helper is called, so a show that fails or throws moves the time as
        // well.
        timeLastShowInterstitial = _timeInGame;
        bool answered = false;
        // Only the first result counts. A helper may call back and then throw, in which case the
        // catch below calls this again with false and is ignored. The showing flag drops before
        // the answer, so the callback no longer sees an ad as showing.
        void Closed(bool result)
        {
            if (answered) { return; }
            answered = true;
            showingInterstitial = false;
            Answer(onAdClosed, result);
            Safe(() => S.onInterAdClosed?.Invoke(placement, result));
        }
        try { helper.ShowInterstitial(placement, Closed); }
        catch (Exception e) { Log.Exception(e); Closed(false); }
    }

    /// <summary>Paces, loads and shows one interstitial; on a successful show the next one is requested.</summary>
    public void RequestAndShowInterstitial(AdPlacement.Type placement, AdRequestOption option)
    {
        // Both callbacks are answered on a refusal, load first and close second, so a caller
        // waiting only for the close still hears.
        if (!HasEnoughTimeBetweenInterstitial(placement))
        {
            Answer(option.onAdLoaded, false);
            Answer(option.onAdClosed, false);
            return;
        }
        // The show runs inside the load answer. A failed or refused load therefore ends with false
        // for both callbacks, and a loaded ad answers true first and the close result later.
        RequestInterstitialNoShow(placement, loaded =>
        {
            Answer(option.onAdLoaded, loaded);
            if (!loaded)
            {
                Answer(option.onAdClosed, false);
                return;
            }
            ShowInterstitial(placement, closed =>
            {
                Answer(option.onAdClosed, closed);
                // Loads ahead only after a true close, with no callback and no loading overlay;
                // the outcome is seen through the load events and currentInterAdsHelper.
                if (closed) { RequestInterstitialNoShow(placement, null, false); }
            });
        }, option.showLoading);
    }

    // ---- rewarded -----------------------------------------------------------------------------------------

    /// <summary>Shows a rewarded ad; the caller grants the reward only when the result IsFinished.</summary>
    public static void Reward(AdPlacement.Type placement, RewardDelegate onFinish)
    {
        var manager = TryGetInstance();
        if (manager is null || !initialized || manager._rewardWrapper is null)
        {
            Log.Error(NotInitializedMessage);
            Answer(onFinish, new RewardResult(RewardResult.Type.LoadFailed, NotInitializedMessage));
            return;
        }
        // The overlay goes up only once the wrapper is known to exist, so the early exit above
        // does not leave it on screen.
        ToggleLoading(true);
        manager._rewardWrapper.Reward(placement, onFinish);
    }

    /// <summary>
    /// Reduces the result to one flag: Finished gives true, while Canceled and LoadFailed both give
    /// false and their message is dropped.
    /// </summary>
    public static void Reward(BoolDelegate onFinish, AdPlacement.Type placement) =>
        Reward(placement, result => Answer(onFinish, result.type == RewardResult.Type.Finished));

    public void RequestRewardAd(AdPlacement.Type placement, RewardDelegate onFinish, bool showLoading = false)
    {
        if (!initialized || _rewardWrapper is null)
        {
            Log.Error(NotInitializedMessage);
            Answer(onFinish, new RewardResult(RewardResult.Type.LoadFailed, NotInitializedMessage));
            return;
        }
        _rewardWrapper.RequestRewardAd(placement, onFinish, showLoading);
    }

    // ---- rewarded interstitial ----------------------------------------------------------------------------

    public void RequestInterstitialRewardedNoShow(AdPlacement.Type placement, RewardDelegate? onAdLoaded, bool showLoading = false)
    {
        if (!initialized)
        {
            Log.Error(NotInitializedMessage);
            Answer(onAdLoaded, new RewardResult(RewardResult.Type.LoadFailed, NotInitializedMessage));
            return;
        }
        // Only the remote switch is checked here, not DoNotShowAds as for interstitials, banners
        // and app-open ads.
        if (IsAdsHiddenRemoteConfig(placement))
        {
            Answer(onAdLoaded, new RewardResult(RewardResult.Type.LoadFailed, "This Ads has been disabled"));
            return;
        }
        if (showLoading) { ToggleLoading(true); }
        StartRoutine(CoRequestInterstitialRewardedNoShow(placement, onAdLoaded, showLoading));
    }

    private IEnumerator CoRequestInterstitialRewardedNoShow(AdPlacement.Type placement, RewardDelegate? onAdLoaded, bool showLoading)
    {
        // Starts as a failure, so the caller still gets LoadFailed when the priority list is
        // empty, has no helpers or every helper throws.
        var result = new RewardResult(RewardResult.Type.LoadFailed);
        var priority = GetAdsNetworkPriority(placement);
        for (int i = 0; i < priority.Count; i++)
        {
            var helper = GetAdsNetworkHelper(priority[i]);
            if (helper is null) { continue; }
            var answer = new OnceAnswer<RewardResult>();
            try { helper.RequestInterstitialRewardedNoShow(placement, answer.Set); }
            catch (Exception e) { Log.Exception(e); continue; }
            while (!answer.done) { yield return Wait.Realtime(InterstitialPollSeconds); }
            // Each answer replaces the one before, so after several failures the caller hears the
            // last. Finished and Canceled both end the walk: if the first network answers
            // LoadFailed and the second Canceled, a third is not asked and the caller gets
            // Canceled.
            result = answer.value;
            if (result.type == RewardResult.Type.Finished) { currentRewardInterAdsHelper = helper; break; }
            if (result.type == RewardResult.Type.Canceled) { break; }
        }
        if (showLoading) { ToggleLoading(false); }
        Answer(onAdLoaded, result);
    }

    public void ShowInterstitialRewarded(AdPlacement.Type placement, RewardDelegate? onAdClosed)
    {
        var helper = currentRewardInterAdsHelper;
        if (!initialized || helper is null)
        {
            Log.Error("currentRewardInterAdsHelper is null due to all ads failed to load");
            Answer(onAdClosed, new RewardResult(RewardResult.Type.LoadFailed, ""));
            return;
        }
        // Marks that the caller has been answered. It is set before the callback runs, so repeated
        // callbacks from the helper are dropped.
        var once = new OnceAnswer<RewardResult>();
        try
        {
            helper.ShowInterstitialRewarded(placement, r =>
            {
                if (once.done) { return; }
                once.Set(r);
                Answer(onAdClosed, r);
            });
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // Answers only if the helper had not done so before throwing. The default value just
            // marks the answer as given, so a later callback is ignored; the caller receives the
            // LoadFailed result built here.
            if (!once.done) { once.Set(default); Answer(onAdClosed, new RewardResult(RewardResult.Type.LoadFailed, e.Message)); }
        }
    }

    // ---- app-open -----------------------------------------------------------------------------------------

    public void RequestAppOpenAd(AdPlacement.Type placement, InterstitialDelegate? onAdLoaded = null, bool showLoading = false)
    {
        if (DoNotShowAds(placement))
        {
            Answer(onAdLoaded, false);
            return;
        }
        // Only logged: the request goes on even while an app-open ad is showing.
        if (showingAppOpenAd) { Log.Info("An App Open Ad is showing, request an ad now could cause error."); }
        if (showLoading) { ToggleLoading(true); }
        StartRoutine(CoRequestAppOpenAd(placement, onAdLoaded, showLoading));
    }

    private IEnumerator CoRequestAppOpenAd(AdPlacement.Type placement, InterstitialDelegate? onAdLoaded, bool showLoading)
    {
        isLoadingAppOpenAd = true;
        bool success = false;
        var priority = GetAdsNetworkPriority(placement);
        for (int i = 0; i < priority.Count; i++)
        {
            var helper = GetAdsNetworkHelper(priority[i]);
            if (helper is null) { continue; }
            var answer = new OnceAnswer<RewardResult>();
            try { helper.RequestAppOpenAd(placement, answer.Set); }
            catch (Exception e) { Log.Exception(e); continue; }
            while (!answer.done) { yield return Wait.Realtime(InterstitialPollSeconds); }
            // Only Finished counts as success and replaces the kept helper. If the first network
            // answers Loading and the second fails, the caller hears false, yet the first is kept
            // when no helper was set before, and a later show can reach it.
            if (answer.value.type == RewardResult.Type.Finished)
            {
                success = true;
                currentAppOpenAdsHelper = helper;
                break;
            }
            // Still loading when the wait ran out: the load goes on in that network, so a later show asks it.
            if (answer.value.type == RewardResult.Type.Loading) { currentAppOpenAdsHelper ??= helper; }
        }
        Answer(onAdLoaded, success);
        isLoadingAppOpenAd = false;
        if (showLoading) { ToggleLoading(false); }
    }

    /// <summary>Whether the app-open show would go ahead now (everything but the ready ad itself).</summary>
    public bool CanShowAppOpenAdNow(AdPlacement.Type placement) =>
        !DoNotShowAds(placement) && HasEnoughTimeBetweenAppOpenAd() && !showingAppOpenAd && !showingRewardAd && !showingInterstitial
        && !S.loadingActive && currentAppOpenAdsHelper is not null;

    /// <summary>Whether the network that last loaded an app-open ad holds one that can show.</summary>
    public bool HasReadyAppOpenAd(AdPlacement.Type placement) =>
        currentAppOpenAdsHelper is IAppOpenAdReadiness r && r.HasReadyAppOpenAd(placement);

    /// <summary>Shows an app-open ad when pacing allows and no other full-screen ad or the loading overlay is up.</summary>
    public void ShowAppOpenAd(AdPlacement.Type placement, InterstitialDelegate? onAdClosed = null)
    {
        // The pacing, the other full-screen ads and the overlay are checked first, so the
        // missing-helper error below is logged only when that is the sole obstacle.
        bool canShow = !DoNotShowAds(placement) && HasEnoughTimeBetweenAppOpenAd()
            && !showingAppOpenAd && !showingRewardAd && !showingInterstitial && !S.loadingActive;
        var helper = currentAppOpenAdsHelper;
        if (canShow && helper is null)
        {
            Log.Error("Show Open Ad failed. No Admob Helper.");
            canShow = false;
        }
        // A refusal raises the closed event too, without an opened event before it, so listeners
        // must not assume that the two come in pairs.
        if (!canShow || helper is null)
        {
            Answer(onAdClosed, false);
            Safe(() => S.onAppOpenAdClosed?.Invoke(placement));
            return;
        }
        // Raised before the opened event and the helper call, so a nested call from a listener is
        // refused instead of showing a second ad.
        showingAppOpenAd = true;
        Safe(() => S.onAppOpenAdOpened?.Invoke(placement));
        bool answered = false;
        // Takes the first result only, as a helper may answer and then throw. The closed event
        // carries just the placement; whether the show succeeded reaches the caller alone.
        void Closed(bool result)
        {
            if (answered) { return; }
            answered = true;
            showingAppOpenAd = false;
            Answer(onAdClosed, result);
            Safe(() => S.onAppOpenAdClosed?.Invoke(placement));
        }
        timeLastShowAppOpenAd = _timeInGame;
        try { helper.ShowAppOpenAd(placement, Closed); }
        catch (Exception e) { Log.Exception(e); Closed(false); }
    }
}
