using DigitRun.Engine;
using Quillmoren.AdsMediation;

/// <summary>The ads manager's own rules, checked over a network helper that answers at once.</summary>
public class PlacementPolicyTests
{
    private static readonly Dictionary<string, (Action<GameEngine, AdsManager> arrange, bool interstitialPasses, bool appOpenShows)> Cases = new()
    {
        ["first of each"] = ((_, _) => { }, true, true),
        ["interstitial 10 s after the last one"] = ((e, m) => { m.ResetTimeLastShowInterstitial(); e.StepSeconds(10); }, false, true),
        ["interstitial 19 s after the last one"] = ((e, m) => { m.ResetTimeLastShowInterstitial(); e.StepSeconds(19); }, true, true),
        ["20 s paused after the last one"] = ((e, m) => { m.ResetTimeLastShowInterstitial(); Time.timeScale = 0; e.StepSeconds(20); }, false, true),
        ["app-open 3 s after the last one"] = ((e, m) => { m.timeLastShowAppOpenAd = m.TimeInGame; e.StepSeconds(3); }, true, false),
        ["app-open 6 s after the last one"] = ((e, m) => { m.timeLastShowAppOpenAd = m.TimeInGame; e.StepSeconds(6); }, true, true),
        ["an interstitial is up"] = ((_, m) => m.showingInterstitial = true, true, false),
        ["a rewarded flow is up"] = ((_, m) => m.showingRewardAd = true, true, false),
        ["the loading overlay is up"] = ((_, _) => AdsManager.ToggleLoading(true), true, false),
    };

    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Pacing_and_full_screen_guards_decide_whether_an_ad_may_show(string name)
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads);
        engine.Step(2);
        var (arrange, interstitialPasses, appOpenShows) = Cases[name];
        arrange(engine, manager);

        Assert.Equal(interstitialPasses, manager.HasEnoughTimeBetweenInterstitial());
        var closedEvents = 0;
        AdsManager.OnAppOpenAdClosed += _ => closedEvents++;
        bool? answer = null;
        manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answer = ok);
        Assert.Equal(appOpenShows, answer);
        Assert.Equal(1, closedEvents);
        Assert.Equal(appOpenShows, helper.Calls.Contains("ShowAppOpenAd 11"));
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("switched off remotely")]
    public void A_suppressed_placement_answers_false_at_once_and_asks_no_network(string why)
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        if (why == "offline") { DigitRun.Platform.Reachability.ForceOffline = true; }
        else { manager.configPlacementHideAds = p => p == AdPlacement.Game_Banner || p == AdPlacement.Next_Level_Interstitial; }
        var answers = new List<bool>();
        manager.ShowBanner(AdPlacement.Game_Banner, answers.Add);
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add(ok));
        Assert.Equal(new[] { false, false }, answers);
        Assert.Empty(helper.Calls);
        Assert.True(manager.DoNotShowAds(AdPlacement.Game_Banner));
    }

    [Fact]
    public void A_placement_with_its_own_interval_waits_that_long_and_zero_keeps_the_global_one()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, _) = RecordingNetworkHelper.Install(engine);
        AdsManager.TIME_BETWEEN_ADS = 20f;
        manager.PlacementTimeBetweenShow = p => p == AdPlacement.Next_Level_Interstitial ? 30f : 0f;
        manager.ResetTimeLastShowInterstitial();
        engine.StepSeconds(10);
        Assert.False(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Replay_Interstitial)); // 0 is not "no wait"
        engine.StepSeconds(10.1);
        Assert.False(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Next_Level_Interstitial));
        Assert.True(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Replay_Interstitial));
        engine.StepSeconds(11);
        Assert.True(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Next_Level_Interstitial));
    }

    [Fact]
    public void A_priority_naming_a_network_without_helper_logs_it_and_every_network_failing_raises_the_failure_event()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        manager.configPlacementAdsNetworkPriority = _ => new List<CustomMediation.AD_NETWORK> { CustomMediation.AD_NETWORK.IronSource };
        var failures = new List<string>();
        AdsManager.OnInterAdLoadFailedEvent += (p, why) => failures.Add($"{p}: {why}");
        bool? loaded = null;
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => loaded = ok);
        engine.Step(2);
        Assert.False(loaded);
        Assert.Equal(new[] { "8: All ad networks load failed" }, failures);
        Assert.True(engine.LogSink.Count(LogLevel.Error, "Reference to ads Helper of IronSource is null") >= 1);
        Assert.Empty(helper.Calls);

        // Back on the default priority, the same request reaches the one helper and succeeds.
        manager.configPlacementAdsNetworkPriority = null;
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => loaded = ok);
        engine.Step(2);
        Assert.True(loaded);
    }

    [Fact]
    public void A_second_interstitial_request_while_one_loads_is_refused_with_its_reason()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        helper.LoadAnswer = null;
        var answers = new List<string>();
        AdsManager.OnInterAdLoadFailedEvent += (_, why) => answers.Add(why);
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"first {ok}"));
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"second {ok}"));
        helper.Pending[0]();
        engine.Step(5);
        Assert.Equal(new[] { "second False", AdsManager.PreviousInterstitialLoadingMessage, "first True" }, answers);
    }

    [Fact]
    public void Banner_requests_answer_once_true_for_the_banner_up_and_false_for_another_placement()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        var answers = new List<string>();
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"a {ok}"));
        engine.Step(1);
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"same {ok}"));
        manager.ShowBanner(AdPlacement.Win_Banner, ok => answers.Add($"other {ok}"));
        Assert.Equal(new[] { "a True", "same True", "other False" }, answers);
        Assert.Single(helper.Calls, c => c.StartsWith("ShowBanner", StringComparison.Ordinal));
        manager.HideBanner();
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"again {ok}"));
        engine.Step(1);
        Assert.Equal("again True", answers[^1]);
        Assert.Equal(2, helper.Calls.Count(c => c.StartsWith("ShowBanner", StringComparison.Ordinal)));
    }
}
