using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

namespace Quillmoren.AdMob;

/// <summary>
/// Small queues of loaded rewarded and app-open ads, so a show is served at once, topped up after use. By default
/// all placements of one kind share a queue (rewarded under 1003, app-open under 1005). Main thread only: load
/// answers and ad events are queued through the AdMob layer before they touch an entry.
/// </summary>
public static class CacheAdmobAd
{
    public enum AdKindCached { Rewarded, AppOpen }

    public enum AdStatus { LoadFailed = 0, Finished = 1, Canceled = 2, Loading = 3, LoadSuccess = 4 }

    public const string AppOpenStillLoadingMessage = "Loading App Open Ad.";

    /// <summary>One queue entry.</summary>
    public sealed class CachedAdContainer
    {
        public AdPlacement.Type placementId;
        public AdStatus status = AdStatus.Loading;
        public SimulatedAd? ad;
        public AdKindCached admobType;

        /// <summary>
        /// Readiness is asked of the ad each time instead of being stored, because a loaded ad can
        /// stop being showable while it waits.
        /// </summary>
        public bool IsAdLoaded => admobType switch
        {
            AdKindCached.AppOpen => ad is not null && ad.CanShowAd(),
            AdKindCached.Rewarded => ad is not null && ad.CanShowAd(),
            _ => throw new InvalidOperationException("Unhandled type of ad. Only App Open and Rewarded Ad is supported."),
        };

        /// <summary>Loaded once, but the network says it can no longer show (expired or used).</summary>
        internal bool IsExpired => ad is not null && !ad.CanShowAd() && !ad.IsShowing;

        /// <summary>
        /// Frees the ad only; the entry stays in its list until the caller removes it.
        /// </summary>
        public void DestroyAd()
        {
            ad?.Destroy();
        }

        public SimulatedAd? GetRewardedAd() => admobType == AdKindCached.Rewarded ? ad : null;
        public SimulatedAd? GetAppOpenAd() => admobType == AdKindCached.AppOpen ? ad : null;
    }

    private sealed class State
    {
        public int maxCacheAdAmount = 1;
        public bool sameAdTypeShareCache = true;
        public readonly Dictionary<int, List<CachedAdContainer>> rewardAdsCache = new();
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>
    /// Negative values become 0, which turns off the top-ups. A poll that finds an empty queue
    /// still starts one load.
    /// </summary>
    public static int MaxCacheAdAmount { get => S.maxCacheAdAmount; set => S.maxCacheAdAmount = Math.Max(0, value); }
    public static bool SameAdTypeShareCache { get => S.sameAdTypeShareCache; set => S.sameAdTypeShareCache = value; }

    public static bool TypeIsRewardedAd(AdKindCached kind) => kind == AdKindCached.Rewarded;
    public static bool TypeIsAppOpenAd(AdKindCached kind) => kind == AdKindCached.AppOpen;

    /// <summary>
    /// With sharing on, the placement asked for does not matter, so a show can receive an ad loaded
    /// for another placement of the same kind. Changing the setting moves no entries; those under
    /// the former key stay there.
    /// </summary>
    private static int Key(AdKindCached kind, AdPlacement.Type placement) =>
        !S.sameAdTypeShareCache ? placement : kind == AdKindCached.Rewarded ? AdPlacement.Reward : AdPlacement.App_Open_Ad;

    public static List<CachedAdContainer>? GetCachedAdContainerList(AdKindCached kind, AdPlacement.Type placement, bool initListIfNotExist)
    {
        var cache = S.rewardAdsCache;
        int key = Key(kind, placement);
        if (cache.TryGetValue(key, out var list)) { return list; }
        if (!initListIfNotExist) { return null; }
        list = new List<CachedAdContainer>();
        cache[key] = list;
        return list;
    }

    /// <summary>Entries in every queue (tests count what is left behind).</summary>
    public static int EntryCount
    {
        // Counts loading and failed entries as well as ready ones.
        get
        {
            int n = 0;
            foreach (var list in S.rewardAdsCache.Values) { n += list.Count; }
            return n;
        }
    }

    public static void PreloadAd(AdKindCached kind, AdPlacement.Type placement, RewardDelegate? onAdLoaded)
    {
        if (kind == AdKindCached.Rewarded) { PreloadRewardAd(placement, onAdLoaded); }
        else { PreloadAppOpenAd(placement, onAdLoaded); }
    }

    public static void PreloadRewardAd(AdPlacement.Type placement, RewardDelegate? onFinish)
    {
        var layer = AdMobManager.instance ?? throw new InvalidOperationException("the AdMob layer is missing");
        var list = GetCachedAdContainerList(AdKindCached.Rewarded, placement, true)!;
        string unit = CustomMediation.GetAdmobID(placement);
        var entry = new CachedAdContainer { placementId = placement, admobType = AdKindCached.Rewarded };
        list.Add(entry);
        // No time-out here: a slow network still fills the cache; the waits that ask for the ad bound themselves.
        layer.LoadUntilAnswered<SimulatedAd>(
            cb => layer.Network.LoadFullScreen(AdKind.Rewarded, unit, new AdRequest(), cb),
            (ad, error) =>
            {
                if (ad is null)
                {
                    entry.status = AdStatus.LoadFailed;
                    entry.DestroyAd();
                    Log.Info($"Ad {placement} loaded failed");
                    AdsManager.Answer(onFinish, new RewardResult(RewardResult.Type.LoadFailed, error?.GetMessage()));
                    if (error is not null) { layer.RaiseRewardFailedToLoad(placement, error); }
                    return;
                }
                var p = entry.placementId;
                ad.OnAdFullScreenContentFailed += e => layer.Queue(() => layer.RaiseRewardFailedToShow(p, e));
                ad.OnAdImpressionRecorded += () => layer.Queue(() => layer.RaiseRewardImpression(p));
                ad.OnAdFullScreenContentOpened += () => layer.Queue(() => layer.RaiseRewardOpening(p));
                ad.OnAdPaid += v => layer.Queue(() => layer.RaiseRewardPaid(p, v));
                entry.ad = ad;
                CheckAdQueueSizeAndPreload(AdKindCached.Rewarded, placement);
                entry.status = AdStatus.LoadSuccess;
                AdsManager.Answer(onFinish, new RewardResult(RewardResult.Type.Loaded, ""));
                layer.RaiseRewardLoaded(placement);
            });
    }

    public static void PreloadAppOpenAd(AdPlacement.Type placement, RewardDelegate? onAdLoaded)
    {
        var layer = AdMobManager.instance ?? throw new InvalidOperationException("the AdMob layer is missing");
        var list = GetCachedAdContainerList(AdKindCached.AppOpen, placement, true)!;
        string unit = CustomMediation.GetAdmobID(placement);
        var entry = new CachedAdContainer { placementId = placement, admobType = AdKindCached.AppOpen };
        list.Add(entry);
        // The load goes on until the network answers (a late ad still fills the cache); the caller hears "still
        // loading" when its own wait runs out first.
        onAdLoaded = layer.AnswerWithinWait(onAdLoaded, new RewardResult(RewardResult.Type.Loading, AppOpenStillLoadingMessage));
        layer.LoadUntilAnswered<SimulatedAd>(
            cb => layer.Network.LoadFullScreen(AdKind.AppOpen, unit, new AdRequest(), cb),
            (ad, error) =>
            {
                if (ad is not null)
                {
                    entry.ad = ad;
                    AdsManager.Answer(onAdLoaded, new RewardResult(RewardResult.Type.Finished, ""));
                    return;
                }
                string message = error?.GetMessage() ?? "";
                Log.Info($"Failed to load the ad {placement}. (reason: {message})");
                AdsManager.Answer(onAdLoaded, new RewardResult(RewardResult.Type.LoadFailed, ""));
                AdsManager.LogError($"[{placement}]-id:'{unit}' load failed.{message}", placement.ToString());
                entry.status = AdStatus.LoadFailed;
                entry.DestroyAd();
            });
    }

    /// <summary>Starts one load when the queue of this kind holds fewer entries than the cache size.</summary>
    public static void CheckAdQueueSizeAndPreload(AdKindCached kind, AdPlacement.Type placement)
    {
        // Loading and failed entries count towards the size too, so a load in progress already
        // holds its place.
        var list = GetCachedAdContainerList(kind, placement, true)!;
        if (list.Count < S.maxCacheAdAmount) { PreloadAd(kind, placement, null); }
    }

    /// <summary>Whether the queue holds an ad that can show, without taking it or starting a load.</summary>
    public static bool HasReadyAd(AdKindCached kind, AdPlacement.Type placement)
    {
        var list = GetCachedAdContainerList(kind, placement, false);
        if (list is null) { return false; }
        foreach (var entry in list) { if (entry.IsAdLoaded) { return true; } }
        return false;
    }

    /// <summary>
    /// The newest ready ad of the queue (taken out when asked). Failed entries are dropped as they are met; a
    /// loaded entry that can no longer show is expired: destroyed, dropped, and a new load started.
    /// </summary>
    public static (AdStatus status, CachedAdContainer? entry) GetReadyAd(AdKindCached kind, AdPlacement.Type placement, bool removeReadyAdFromCachedList)
    {
        var list = GetCachedAdContainerList(kind, placement, false);
        if (list is null || list.Count == 0)
        {
            // The new entry is in the list when this returns, so the next poll sees it as Loading
            // and a caller polling every 0.1 seconds does not pile up loads.
            PreloadAd(kind, placement, null);
            return (AdStatus.Loading, null);
        }
        int n = list.Count, failed = 0;
        bool expired = false;
        // Runs from the end so that removing an entry does not shift those still to be visited.
        // The search stops at the first ready ad, so older dead entries may remain for a later
        // call.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (entry.IsAdLoaded)
            {
                if (removeReadyAdFromCachedList) { list.RemoveAt(i); }
                return (AdStatus.LoadSuccess, entry);
            }
            if (entry.status == AdStatus.LoadFailed)
            {
                list.RemoveAt(i);
                failed++;
            }
            else if (entry.IsExpired)
            {
                entry.DestroyAd();
                list.RemoveAt(i);
                failed++;
                expired = true;
            }
        }
        // Failure is reported only if every entry had failed and none was expired. Two failed
        // entries give LoadFailed and leave an empty queue; one failed and one loading give
        // Loading; a single expired entry gives Loading, because a replacement is requested below.
        if (failed == n && !expired)
        {
            Log.Info("All ads in queue load failed.");
            return (AdStatus.LoadFailed, null);
        }
        // Loads only if the removals left the queue below the cache size; another entry still
        // loading may already fill it.
        if (expired) { CheckAdQueueSizeAndPreload(kind, placement); }
        return (AdStatus.Loading, null);
    }
}

/// <summary>A load error the layer makes up itself, in the shape of the network's.</summary>
public sealed class CustomLoadAdErrorClient
{
    public readonly AdError error;
    /// <summary>
    /// The code and domain are the same for each such error, so only the message tells them apart.
    /// </summary>
    public CustomLoadAdErrorClient(string message) { error = new AdError(-1, message, "Quillmoren Admob Manager"); }
    public int GetCode() => error.Code;
    public string GetDomain() => error.Domain;
    public string GetMessage() => error.Message;
    public object? GetCause() => null;
    public object? GetResponseInfo() => null;
}
