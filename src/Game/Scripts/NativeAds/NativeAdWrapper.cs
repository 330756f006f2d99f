using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdMob;
using Quillmoren.AdsMediation;

/// <summary>
/// Loads and keeps the one native ad of the game. One load runs at a time; every panel that asks meanwhile
/// waits in a list and all of them are served when it arrives (destroyed panels are skipped).
/// </summary>
public static class NativeAdWrapper
{
    private sealed class State
    {
        public SimulatedNativeAd? nativeAd;
        public bool loading;
        public readonly List<Action<SimulatedNativeAd?>> waiting = new();
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static SimulatedNativeAd? nativeAd => S.nativeAd;
    public static bool IsLoading => S.loading;
    public static int WaitingCount => S.waiting.Count;

    public static void LoadNativeAd(AdPlacement.Type placement)
    {
        var s = S;
        if (s.loading) { return; }
        var layer = AdMobManager.TryGetInstance();
        if (layer is null) { Log.Error("Failed to load error: the AdMob layer is missing"); s.waiting.Clear(); return; }
        string unit;
        try { unit = CustomMediation.GetAdmobID(placement); }
        catch (ArgumentException e) { Log.Error("Failed to load error: " + e.Message); s.waiting.Clear(); return; }
        s.loading = true;
        // No time-out: the panels waiting stay hidden until the network answers, however slow it is.
        layer.LoadUntilAnswered<SimulatedNativeAd>(
            cb => layer.Network.LoadNative(unit, new AdRequest(), cb),
            (ad, error) =>
            {
                s.loading = false;
                if (ad is null)
                {
                    Log.Error("Failed to load error: " + (error?.GetMessage() ?? ""));
                    s.waiting.Clear();
                    return;
                }
                if (s.nativeAd is not null && s.nativeAd != ad) { s.nativeAd.Destroy(); }
                s.nativeAd = ad;
                var waiting = s.waiting.ToArray();
                s.waiting.Clear();
                foreach (var w in waiting) { AdsManager.Safe(() => w(ad)); }
            });
    }

    /// <summary>Gives the ad to <paramref name="onComplete"/> now, after the running load, or not at all when ads are off.</summary>
    public static void ShowNativeAd(AdPlacement.Type placement, Action<SimulatedNativeAd?> onComplete)
    {
        var s = S;
        // Before the ads start (a screen opened early, a test without ads) the panel simply stays hidden.
        if (!AdsManager.initialized || AdsManager.Instance.DoNotShowAds(placement))
        {
            AdsManager.Safe(() => onComplete(null));
            return;
        }
        if (s.nativeAd is { IsDestroyed: false } ad)
        {
            AdsManager.Safe(() => onComplete(ad));
            return;
        }
        s.waiting.Add(onComplete);
        LoadNativeAd(placement);
    }

    /// <summary>Drops a panel's request (the panel is destroyed before the ad came).</summary>
    public static void Forget(Action<SimulatedNativeAd?> onComplete) => S.waiting.Remove(onComplete);
}
