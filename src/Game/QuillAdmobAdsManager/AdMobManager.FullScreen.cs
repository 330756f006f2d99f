using System.Collections;
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

namespace Quillmoren.AdMob;

public partial class AdMobManager
{
    // ---- rewarded -----------------------------------------------------------------------------------------

    /// <summary>Shows a rewarded ad of the cache, waiting up to the rewarded time-out for one to be ready.</summary>
    public void Reward(AdPlacement.Type placementType, RewardDelegate onFinish)
    {
        // The returned id is not used here; the cache looks the id up itself when it starts a
        // load.
        CustomMediation.GetAdmobID(placementType);
        ShowCachedRewardedAd(placementType, onFinish);
    }

    /// <summary>The rewarded show wait without the unit check.</summary>
    public void ShowCachedRewardedAd(AdPlacement.Type placementType, RewardDelegate onFinish) =>
        StartRoutine(CoWaitShowCachedRewardedAd(placementType, onFinish));

    /// <summary>Waits (up to the rewarded time-out) until the cache holds a ready rewarded ad; leaves it there.</summary>
    public void RequestRewardAd(AdPlacement.Type placementType, RewardDelegate onFinish)
    {
        // As in Reward the id is discarded. The ad found by this wait stays in the queue, so a
        // later Reward call can show it without loading again.
        CustomMediation.GetAdmobID(placementType);
        StartRoutine(CoWaitLoadCachedRewardedAd(placementType, onFinish));
    }

    // Each wait keeps its own deadline, so a newer wait never leaves an older one polling for ever.
    private IEnumerator CoWaitShowCachedRewardedAd(AdPlacement.Type placement, RewardDelegate onFinish) =>
        CoWaitCachedRewardedAd(placement, onFinish, show: true);

    private IEnumerator CoWaitLoadCachedRewardedAd(AdPlacement.Type placement, RewardDelegate onFinish) =>
        CoWaitCachedRewardedAd(placement, onFinish, show: false);

    /// <summary>Polls the cache until a rewarded ad is ready, then shows it (taking it out) or only reports it loaded.</summary>
    private IEnumerator CoWaitCachedRewardedAd(AdPlacement.Type placement, RewardDelegate onFinish, bool show)
    {
        // A negative time-out counts as zero. The cache is asked before the deadline is tested, so
        // even a time-out of zero still serves an ad that is already ready. With the default of 12
        // seconds and a poll every 0.1 seconds, the wait ends on the first poll at or after second
        // 12.
        float deadline = Time.realtimeSinceStartup + Math.Max(0f, TIMEOUT_LOADREWARDAD);
        bool logged = false;
        while (true)
        {
            // The poll also drives the loading: on an empty queue GetReadyAd starts a load and
            // returns Loading, and later polls find that entry instead of starting another. The ad
            // leaves the queue only when it is about to be shown.
            var (status, entry) = CacheAdmobAd.GetReadyAd(CacheAdmobAd.AdKindCached.Rewarded, placement, removeReadyAdFromCachedList: show);
            if (status == CacheAdmobAd.AdStatus.LoadSuccess)
            {
                if (!show)
                {
                    AdsManager.Answer(onFinish, new RewardResult(RewardResult.Type.Loaded, ""));
                    yield break;
                }
                if (entry?.ad is { } ad)
                {
                    ShowRewarded(placement, entry, ad, onFinish);
                    yield break;
                }
            }
            bool timedOut = Time.realtimeSinceStartup >= deadline;
            // When every queued entry has failed, the wait ends at once instead of using up the
            // remaining time. GetReadyAd has dropped those entries by then, so the next request
            // begins with a fresh load.
            if (status == CacheAdmobAd.AdStatus.LoadFailed || timedOut)
            {
                AdsManager.Answer(onFinish, CreateLoadFailedMessage(timedOut, status));
                yield break;
            }
            if (!logged)
            {
                logged = true;
                Log.Info($"No ad of '{placement}' is ready yet. Wating.");
            }
            yield return Wait.Realtime(RewardPollSeconds);
        }
    }

    /// <summary>
    /// Turns the end of a wait into a result. Time up with a load still running gives type Loading,
    /// so the caller can tell "not yet" from "no". Time up with a failed queue gives LoadFailed
    /// with the time-out text, and a failure before the deadline gives LoadFailed with the
    /// connection text.
    /// </summary>
    internal static RewardResult CreateLoadFailedMessage(bool timedOut, CacheAdmobAd.AdStatus state)
    {
        if (timedOut && state == CacheAdmobAd.AdStatus.Loading) { return new RewardResult(RewardResult.Type.Loading, AdMobConst.loadingRewardAdMsg); }
        if (timedOut) { return new RewardResult(RewardResult.Type.LoadFailed, AdMobConst.rewardAdSelfTimeoutMsg); }
        return new RewardResult(RewardResult.Type.LoadFailed, AdMobConst.adLoadFailCheckConnectionMsg);
    }

    /// <summary>
    /// Expects an entry already taken out of the queue. The result starts as Canceled and becomes
    /// Finished when the reward is earned, but the caller hears it only when the ad closes. Closing
    /// early therefore answers Canceled, and earning and then closing answers Finished.
    /// </summary>
    private void ShowRewarded(AdPlacement.Type placement, CacheAdmobAd.CachedAdContainer entry, SimulatedAd ad, RewardDelegate onFinish)
    {
        var result = new RewardResult(RewardResult.Type.Canceled, "");
        bool answered = false;
        // The first call wins, so a failure and a close for the same ad cannot answer twice. The
        // flag is cleared before the answer so that the caller's callback may start another ad.
        // The top-up loads only if the queue is now below the cache size.
        void Finish(RewardResult r)
        {
            if (answered) { return; }
            answered = true;
            showingAds = false;
            AdsManager.Answer(onFinish, r);
            entry.DestroyAd();
            CacheAdmobAd.CheckAdQueueSizeAndPreload(CacheAdmobAd.AdKindCached.Rewarded, placement);
        }
        ad.OnAdFullScreenContentClosed += () => Queue(() =>
        {
            if (answered) { return; }
            Finish(result);
            AdsManager.Safe(() => onRewardAdClosed?.Invoke(placement));
        });
        // A rewarded ad that cannot open answers once, frees the ad and tops the cache up (it used to never answer).
        ad.OnAdFullScreenContentFailed += error => Queue(() => Finish(new RewardResult(RewardResult.Type.LoadFailed, error.GetMessage())));
        // Set before Show so that app-open requests are refused from this moment, without waiting
        // for an event from the ad.
        showingAds = true;
        ad.DisplayLabel = $"Placement {placement} - rewarded";
        // The answer to the reward is made with the show, so the moment the reward is earned (while the overlay is
        // up) allocates nothing here.
        AdReward earned = default;
        // The lambda captures the variable, not its value, so it reads whatever the Show callback
        // stored. That callback must therefore assign earned before it queues onEarned.
        Action tellEarned = () => onRewardAdUserEarnReward?.Invoke(placement, earned);
        Action onEarned = () =>
        {
            // A reward that reaches the main thread after the ad has closed or failed is dropped,
            // because the caller already has the answer.
            if (answered) { return; }
            result = new RewardResult(RewardResult.Type.Finished, "");
            AdsManager.Safe(tellEarned);
        };
        ad.Show(reward =>
        {
            earned = reward;
            Queue(onEarned);
        });
    }

    // ---- app-open -----------------------------------------------------------------------------------------

    /// <summary>Shows a ready app-open ad of the cache; answers false (and keeps the cache as it was) when none can show.</summary>
    public void ShowAppOpenAd(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdClosed)
    {
        // Checked before taking, so a ready ad is not thrown away while another full-screen ad is up.
        if (showingAds)
        {
            AdsManager.Answer(onAdClosed, false);
            return;
        }
        // On an empty queue this call starts a load even though the caller is answered false, so a
        // later attempt may succeed. The show itself does not top up the queue; the next call that
        // finds it empty does.
        var (status, entry) = CacheAdmobAd.GetReadyAd(CacheAdmobAd.AdKindCached.AppOpen, placementType, removeReadyAdFromCachedList: true);
        if (status != CacheAdmobAd.AdStatus.LoadSuccess || entry?.ad is not { } ad)
        {
            AdsManager.Answer(onAdClosed, false);
            return;
        }
        var placement = placementType;
        bool answered = false;
        // The close answers true, meaning the ad was shown and dismissed. Resources and the flag
        // are released before the caller's callback runs, so it may request another ad.
        ad.OnAdFullScreenContentClosed += () => Queue(() =>
        {
            entry.DestroyAd();
            showingAds = false;
            if (!answered) { answered = true; AdsManager.Answer(onAdClosed, true); }
            AdsManager.Safe(() => onAOAdDidDismissFullScreenContent?.Invoke(placement));
        });
        // Without clearing the flag here, an ad that failed to open would block later app-open
        // shows, since no close event can be relied on after a failure.
        ad.OnAdFullScreenContentFailed += error => Queue(() =>
        {
            Log.Info($"Failed to present the ad (reason: {error.GetMessage()})");
            entry.DestroyAd();
            showingAds = false;
            if (!answered) { answered = true; AdsManager.Answer(onAdClosed, false); }
            AdsManager.Safe(() => onAOAdFailedToPresentFullScreenContent?.Invoke(placement, error));
        });
        ad.OnAdFullScreenContentOpened += () => Queue(() =>
        {
            showingAds = true;
            AdsManager.Safe(() => onAOAdDidPresentFullScreenContent?.Invoke(placement));
        });
        ad.OnAdPaid += value => Queue(() =>
        {
            AdsManager.Safe(() => onAOAdPaidEvent?.Invoke(placement, value));
            Log.Info($"Received paid event. (currency: {value.CurrencyCode}, value: {value.Value}");
        });
        ad.OnAdImpressionRecorded += () => Queue(() => AdsManager.Safe(() => onAOAdDidRecordImpression?.Invoke(placement)));
        // The layer's own guard holds from the show on, not only from the opened event a frame later.
        showingAds = true;
        ad.DisplayLabel = $"Placement {placement} - app open";
        ad.Show();
    }

    // ---- rewarded interstitial ----------------------------------------------------------------------------

    public void RequestInterstitialRewardedNoShow(AdPlacement.Type placementType, RewardDelegate? onAdLoaded)
    {
        if (rewardedInterstitialAd is not null)
        {
            Log.Info("Admob Reward Inter: An ads has already been loaded");
            AdsManager.Answer(onAdLoaded, new RewardResult(RewardResult.Type.Finished, ""));
            return;
        }
        string unit = CustomMediation.GetAdmobID(placementType);
        LoadOnce<SimulatedAd>(
            cb => Network.LoadFullScreen(AdKind.RewardedInterstitial, unit, new AdRequest(), cb),
            (ad, error) =>
            {
                if (ad is null)
                {
                    AdsManager.Answer(onAdLoaded, new RewardResult(RewardResult.Type.LoadFailed, error?.GetMessage()));
                    return;
                }
                rewardedInterstitialAd = ad;
                AttachRewardedInterstitialHandlers(ad);
                AdsManager.Answer(onAdLoaded, new RewardResult(RewardResult.Type.Finished, ""));
            },
            // A success after the time-out is kept for the next request when none is held.
            late =>
            {
                if (rewardedInterstitialAd is not null) { late.Destroy(); return; }
                rewardedInterstitialAd = late;
                AttachRewardedInterstitialHandlers(late);
            });
    }

    /// <summary>
    /// Loads a rewarded interstitial whatever is held and shows it as soon as it came; the caller hears once: the
    /// show's answer (earned, dismissed, failed to open), or a failed load with the network's message.
    /// </summary>
    public void RequestInterstitialRewardedAndShow(AdPlacement.Type placementType, RewardDelegate? onFinish)
    {
        string unit;
        try { unit = CustomMediation.GetAdmobID(placementType); }
        catch (ArgumentException e)
        {
            AdsManager.Answer(onFinish, new RewardResult(RewardResult.Type.LoadFailed, e.Message));
            return;
        }
        LoadOnce<SimulatedAd>(
            cb => Network.LoadFullScreen(AdKind.RewardedInterstitial, unit, new AdRequest(), cb),
            (ad, error) =>
            {
                if (ad is null)
                {
                    AdsManager.Answer(onFinish, new RewardResult(RewardResult.Type.LoadFailed, error?.GetMessage()));
                    return;
                }
                // A pending answer of an earlier show is answered now rather than dropped.
                AnswerRewardedInterstitial(new RewardResult(RewardResult.Type.Canceled, "Rewarded Interstitial Ads was dismissed"));
                adsInterstitialRewardedCallback = onFinish;
                AttachRewardedInterstitialHandlers(ad);
                ad.DisplayLabel = $"Placement {placementType} - rewarded interstitial";
                ad.Show(_ => Queue(() =>
                {
                    Log.Info("Rewarded Interstitial show userEarnedReward callback");
                    AnswerRewardedInterstitial(new RewardResult(RewardResult.Type.Finished, ""));
                }));
            },
            late => late.Destroy());
    }

    /// <summary>
    /// Takes the ad out of the slot before showing it, so each loaded ad is shown at most once and
    /// a new request can load the next one. With an empty slot it answers LoadFailed and starts no
    /// load.
    /// </summary>
    public void ShowInterstitialRewarded(AdPlacement.Type placementType, RewardDelegate? onAdClosed)
    {
        const string noAd = "Admob Rewarded Inter Ads: No loaded ads. An ads has to be loaded before being showed";
        var ad = rewardedInterstitialAd;
        if (ad is null)
        {
            Log.Error(noAd);
            AdsManager.Answer(onAdClosed, new RewardResult(RewardResult.Type.LoadFailed, noAd));
            return;
        }
        // Stored in a field because the close and failure handlers were attached at load time,
        // before this caller was known.
        adsInterstitialRewardedCallback = onAdClosed;
        rewardedInterstitialAd = null;
        ad.DisplayLabel = $"Placement {placementType} - rewarded interstitial";
        ad.Show(_ => Queue(() =>
        {
            Log.Info("Rewarded Interstitial show userEarnedReward callback");
            AnswerRewardedInterstitial(new RewardResult(RewardResult.Type.Finished, ""));
        }));
    }

    /// <summary>
    /// Each ending answers first and then destroys the ad. After an earned reward the close finds
    /// no pending callback, so its Canceled result does not reach the caller.
    /// </summary>
    private void AttachRewardedInterstitialHandlers(SimulatedAd ad)
    {
        ad.OnAdFullScreenContentClosed += () => Queue(() =>
        {
            Log.Info("Rewarded Interstitial Ads was dismissed");
            AnswerRewardedInterstitial(new RewardResult(RewardResult.Type.Canceled, "Rewarded Interstitial Ads was dismissed"));
            ad.Destroy();
        });
        ad.OnAdFullScreenContentFailed += _ => Queue(() =>
        {
            Log.Error("Rewarded interstitial ad has failed to present.");
            AnswerRewardedInterstitial(new RewardResult(RewardResult.Type.LoadFailed, "Rewarded interstitial ad has failed to present."));
            ad.Destroy();
        });
        ad.OnAdPaid += _ => Queue(() => Log.Info("Rewarded interstitial ad has received a paid event."));
    }

    /// <summary>
    /// The field is cleared before the callback runs. Clearing it afterwards would wipe the
    /// callback of a new show started from inside the answer.
    /// </summary>
    private void AnswerRewardedInterstitial(RewardResult result)
    {
        var pending = adsInterstitialRewardedCallback;
        adsInterstitialRewardedCallback = null;
        AdsManager.Answer(pending, result);
    }
}
