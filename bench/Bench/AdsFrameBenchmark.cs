using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Platform;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

namespace DigitRun.Bench;

/// <summary>
/// The ads layer at rest: the manager, its network helper, the game-side handlers, a banner on screen, an
/// interstitial held and a rewarded ad cached, on the test ad network. Measured as the extra cost of a frame
/// over the same engine without ads. Targets: at most 5 us and no allocation per idle frame. Also reported:
/// the bytes one warm interstitial show-and-close cycle allocates (its overlay and the answers' closures).
/// </summary>
public static class AdsFrameBenchmark
{
    public const double TargetMicroseconds = 5.0;

    public sealed record Result(double AdsFrameMicroseconds, long IdleBytes, long CycleBytes)
    {
        public bool Passed => AdsFrameMicroseconds <= TargetMicroseconds && IdleBytes == 0;

        public override string ToString() =>
            $"idle ads frame: {AdsFrameMicroseconds:0.00} us over a frame without ads (target <= {TargetMicroseconds} us), " +
            $"{IdleBytes} bytes over 2000 frames beyond the bare engine's (target 0); warm interstitial show and close: {CycleBytes} bytes";
    }

    public static Result Run()
    {
        // The bare engine's own few bytes (a handful per thousand frames) are not the ads layer's.
        double baseline = FrameMicroseconds(withAds: false, out long baseBytes, out _);
        double withAds = FrameMicroseconds(withAds: true, out long idleBytes, out long cycleBytes);
        return new Result(Math.Max(0, withAds - baseline), Math.Max(0, idleBytes - baseBytes), cycleBytes);
    }

    private static double FrameMicroseconds(bool withAds, out long idleBytes, out long cycleBytes)
    {
        idleBytes = 0;
        cycleBytes = 0;
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        engine.App.ReachabilityProbe = static () => true;
        var network = new SimulatedNetworkSettings { latencySeconds = 0 };
        PlatformSettings.Use(new PlatformSettings { Ads = new AdsSettings { units = Units(), network = network } });
        if (withAds)
        {
            AdsStartup.Start();
            var m = AdsManager.Instance;
            bool? banner = null, inter = null;
            RewardResult? reward = null;
            m.ShowBanner(AdPlacement.Game_Banner, ok => banner = ok);
            m.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => inter = ok);
            m.RequestRewardAd(AdPlacement.Game_Reward, r => reward = r);
            for (int i = 0; i < 600 && !(banner.HasValue && inter.HasValue && reward.HasValue); i++) { engine.Step(1); }
            for (int i = 0; i < 5; i++) { Cycle(engine, m); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            Cycle(engine, m);
            cycleBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The deadlines of the loads above run out, then the layer is at rest.
            engine.StepSeconds(15);
        }
        engine.Step(600);
        const int frames = 2000;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        engine.Step(frames);
        watch.Stop();
        idleBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }

    private static void Cycle(GameEngine engine, AdsManager m)
    {
        bool? loaded = null, closed = null;
        m.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => loaded = ok);
        for (int i = 0; i < 60 && !loaded.HasValue; i++) { engine.Step(1); }
        m.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => closed = ok);
        for (int i = 0; i < 60 && Node.FindObjectOfType<FullScreenAdView>() is null; i++) { engine.Step(1); }
        Node.FindObjectOfType<FullScreenAdView>()?.PressClose();
        for (int i = 0; i < 60 && !closed.HasValue; i++) { engine.Step(1); }
    }

    private static AdUnitIds Units() => new()
    {
        banner = "bench-banner", interstitial = "bench-inter", rewarded = "bench-reward", resumeAppOpen = "bench-resume",
        splashInterstitial = "bench-splash-inter", splashAppOpen = "bench-splash-open", resultBanner = "bench-result", native = "bench-native",
    };
}
