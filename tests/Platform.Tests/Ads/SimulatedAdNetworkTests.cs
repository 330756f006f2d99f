/*
 * Drives the simulated network directly through load, show and close on a clock that moves only
 * when a test steps the engine. Load callbacks arrive on the network's worker thread, so tests
 * step first and read the captured results afterwards. The helper Start gives each test a fresh
 * engine and its own settings, and the test disposes the engine.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using DigitRun.Platform.Ads;

/// <summary>The test ad network on its own: fill, numbered errors, latency on the manual clock, expiry, one answer each.</summary>
public class SimulatedAdNetworkTests
{
    /// <summary>
    /// The defaults are one second of latency and a fixed seed. The caller's changes are applied
    /// before the settings reach the network, so no load can run with half-set values. The caller
    /// owns the returned engine.
    /// </summary>
    private static (GameEngine engine, SimulatedAdNetwork network) Start(Action<SimulatedNetworkSettings>? configure = null)
    {
        var engine = GameEngine.CreateHeadless();
        engine.App.ReachabilityProbe = static () => true;
        var settings = new SimulatedNetworkSettings { latencySeconds = 1, seed = 3 };
        configure?.Invoke(settings);
        var network = SimulatedAdNetwork.Of(engine);
        network.Settings = settings;
        return (engine, network);
    }

    [Theory]
    [InlineData("off", AdError.CodeNetwork)]
    [InlineData("no unit", AdError.CodeInvalidRequest)]
    [InlineData("no fill", AdError.CodeNoFill)]
    [InlineData("offline", AdError.CodeNetwork)]
    public void A_load_that_cannot_fill_fails_once_with_its_numbered_error(string why, int code)
    {
        var (engine, network) = Start(s => { s.off = why == "off"; if (why == "no fill") { s.SetFillAll(0); } });
        using var _ = engine;
        if (why == "offline") { Reachability.ForceOffline = true; }
        var answers = new List<(SimulatedAd? ad, AdError? error)>();
        // The list is locked because the answer comes from the worker thread. Collecting answers,
        // rather than keeping the last one, lets Assert.Single catch a second callback.
        network.LoadFullScreen(AdKind.Interstitial, why == "no unit" ? "" : "unit", new AdRequest(), (ad, e) => { lock (answers) { answers.Add((ad, e)); } });
        // Three seconds is well past the one-second latency, which leaves time for an unwanted
        // second answer to turn up.
        engine.StepSeconds(3);
        var (ad, error) = Assert.Single(answers);
        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
        Assert.Equal(0, network.LiveAds);
    }

    [Fact]
    public void A_load_answers_after_its_latency_on_the_worker_thread_and_the_ad_expires()
    {
        var (engine, network) = Start(s => s.expirySeconds = 30);
        using var _ = engine;
        SimulatedAd? loaded = null;
        int thread = 0;
        network.LoadFullScreen(AdKind.Rewarded, "unit", new AdRequest(), (ad, _) => { loaded = ad; thread = Environment.CurrentManagedThreadId; });
        // The latency is 1 s: nothing may arrive by 0.9 s, and the ad must be there by 1.1 s.
        engine.StepSeconds(0.9);
        Assert.Null(loaded);
        engine.StepSeconds(0.2);
        Assert.NotNull(loaded);
        Assert.Equal(network.WorkerThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(loaded!.CanShowAd());
        // Loaded at about 1 s with 30 s to live, the ad is out of date by 31.1 s. This is checked
        // before Destroy, so the refusal comes from age alone.
        engine.StepSeconds(30);
        Assert.False(loaded.CanShowAd());
        loaded.Destroy();
        Assert.Equal(0, network.LiveAds);
    }

    [Fact]
    public void Half_fill_gives_about_half_the_ads_and_the_same_seed_the_same_ones()
    {
        // Each call starts a new engine and network with the same seed, so two calls can be
        // compared character by character.
        static string Outcomes()
        {
            var (engine, network) = Start(s => { s.SetFillAll(0.5f); s.latencySeconds = 0; });
            using var _ = engine;
            var outcome = new char[200];
            for (int i = 0; i < outcome.Length; i++)
            {
                // The loop variable is shared by all the lambdas and may have moved on, even to
                // 200, when a callback runs. The copy gives each load its own slot.
                int k = i;
                network.LoadFullScreen(AdKind.Interstitial, "unit", new AdRequest(), (ad, _) => outcome[k] = ad is null ? '-' : '+');
            }
            engine.Step(2);
            return new string(outcome);
        }
        var first = Outcomes();
        // 100 fills are expected from 200 loads at one half; the range allows 30 either way.
        Assert.InRange(first.Count(c => c == '+'), 70, 130);
        Assert.Equal(first, Outcomes());
    }

    [Fact]
    public void A_rewarded_overlay_earns_only_when_watched_to_the_end()
    {
        var (engine, network) = Start(s => { s.latencySeconds = 0; s.rewardedSeconds = 2; });
        using var _ = engine;
        var ads = new List<SimulatedAd>();
        for (int i = 0; i < 2; i++) { network.LoadFullScreen(AdKind.Rewarded, "unit", new AdRequest(), (ad, _) => { lock (ads) { ads.Add(ad!); } }); }
        engine.Step(2);
        var rewards = new List<int>();
        // The first ad is closed after 1 s of the required 2 and earns nothing; the second runs
        // 2.5 s, so the list holds just 1.
        ads[0].Show(_ => rewards.Add(0));
        engine.StepSeconds(1);
        ads[0].Close();
        engine.Step(2);
        ads[1].Show(_ => rewards.Add(1));
        engine.StepSeconds(2.5);
        ads[1].Close();
        engine.Step(2);
        Assert.Equal(new[] { 1 }, rewards);
        Assert.False(ads[0].CanShowAd());
        Assert.Equal(0, network.LiveOverlays);
    }

    [Fact]
    public void A_banner_that_loads_while_a_full_screen_ad_is_up_is_drawn_under_it()
    {
        var (engine, network) = Start(s => s.latencySeconds = 0);
        using var _ = engine;
        SimulatedAd? ad = null;
        network.LoadFullScreen(AdKind.Interstitial, "unit", new AdRequest(), (a, _) => ad = a);
        var banner = network.CreateBanner("banner-unit", AdSize.Banner, AdViewPosition.Bottom);
        banner.LoadAd(new AdRequest());
        engine.Step(2);
        // The ad is shown first and the banner second, so plain order of showing would put the
        // banner on top.
        ad!.Show();
        banner.Show();
        engine.Step(1);
        var order = new List<string>();
        // Visits parents before children and siblings in order, which makes the list the order of
        // the tree. Seven characters keep "TestAd_" whole and cut "TestBanner_" to "TestBan",
        // dropping the rest of the name.
        void Walk(Transform t)
        {
            if (t.Node.name.StartsWith("TestAd_", StringComparison.Ordinal) || t.Node.name.StartsWith("TestBanner_", StringComparison.Ordinal)) { order.Add(t.Node.name[..7]); }
            foreach (var c in t.Children) { Walk(c); }
        }
        Walk(AdOverlayCanvas.Get().transform);
        Assert.Equal(new[] { "TestBan", "TestAd_" }, order);
    }
}
