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
        Install(engine, latency, fill, configure);
        return engine;
    }

    /// <summary>The same ads on an engine a fixture made (the play screen's, the result screen's).</summary>
    public static void Install(GameEngine engine, float latency = 0.5f, float fill = 1f, Action<SimulatedNetworkSettings>? configure = null)
    {
        engine.App.ReachabilityProbe = static () => true;
        var network = new SimulatedNetworkSettings { latencySeconds = latency, seed = 7 };
        network.SetFillAll(fill);
        configure?.Invoke(network);
        PlatformSettings.Use(new PlatformSettings { Ads = new AdsSettings { units = Units(), network = network } });
        AdsResources.EnsureRegistered();
        _ = AdsManager.Instance;
        engine.Step(1);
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

    /// <summary>Recorders for analytics and attribution, with the analytics facade ready.</summary>
    public static (RecordingAnalyticsService analytics, RecordingAttributionService attribution) Record(GameEngine engine)
    {
        var analytics = new RecordingAnalyticsService();
        AnalyticsService.Use(analytics);
        var attribution = new RecordingAttributionService();
        AttributionService.Use(attribution);
        Quillmoren.FirebaseManagerNS.FirebaseManagerResource.EnsureRegistered();
        _ = Quillmoren.FirebaseManagerNS.FirebaseManager.instance;
        engine.StepUntil(() => Quillmoren.FirebaseManagerNS.FirebaseManager.FirebaseReady, "analytics ready");
        return (analytics, attribution);
    }

    /// <summary>The game-side handlers on a kept object, as the game starts them.</summary>
    public static HandleAdsManagerMessage Handlers()
    {
        var node = new Node("Handlers");
        Node.DontDestroyOnLoad(node);
        return node.AddComponent<HandleAdsManagerMessage>();
    }

    /// <summary>Steps until the overlay of a full-screen ad is up and returns it.</summary>
    public static FullScreenAdView WaitForOverlay(GameEngine engine)
    {
        engine.StepUntil(() => Overlay is not null, "a test ad overlay");
        return Overlay!;
    }

    /// <summary>The full-screen test ad on screen, if any.</summary>
    public static FullScreenAdView? Overlay => Node.FindObjectOfType<FullScreenAdView>();
}
