using DigitRun.Engine;
using DigitRun.Platform;
using DigitRun.Platform.Ads;
using Quillmoren.AdMob;
using Quillmoren.AdsMediation;

/// <summary>A headless game with the ads set up on the test ad network (fixed seed, manual clock).</summary>
public static class AdsKit
{
    public static GameEngine Start(float latency = 0.5f, float fill = 1f, Action<SimulatedNetworkSettings>? configure = null)
    {
        var engine = GameEngine.CreateHeadless();
        engine.App.ReachabilityProbe = static () => true;
        var network = new SimulatedNetworkSettings { latencySeconds = latency, seed = 7 };
        network.SetFillAll(fill);
        configure?.Invoke(network);
        PlatformSettings.Use(new PlatformSettings { Ads = new AdsSettings { units = Units(), network = network } });
        AdsResources.EnsureRegistered();
        _ = AdsManager.Instance;
        engine.Step(1);
        return engine;
    }

    public static AdUnitIds Units() => new()
    {
        banner = "unit-banner", interstitial = "unit-inter", rewarded = "unit-reward", resumeAppOpen = "unit-resume",
        splashInterstitial = "unit-splash-inter", splashAppOpen = "unit-splash-open", resultBanner = "unit-result-banner",
        native = "unit-native",
    };

    public static AdsManager Manager => AdsManager.Instance;
    public static AdMobManager Layer => AdMobManager.TryGetInstance()!;
    public static SimulatedAdNetwork Network => SimulatedAdNetwork.Current;

    /// <summary>The full-screen test ad on screen, if any.</summary>
    public static FullScreenAdView? Overlay => Node.FindObjectOfType<FullScreenAdView>();
}
