/*
 * Runs the ads manager against a recording network helper to pin down when an ad may show, who
 * gets an answer and how often. Each test makes a headless engine, calls Install for an
 * initialised manager and its helper, issues requests, then steps the engine so that answers
 * delivered across frames can arrive. With LoadAnswer set to null or CloseAnswers set to 0 the
 * helper parks its answers in Pending, and a test releases them by index in the order the helper
 * was called. The helper's Calls list shows whether a request got past the manager's own checks.
 */
using DigitRun.Engine;
using Quillmoren.AdsMediation;

/// <summary>The ads manager's own rules, checked over a network helper that answers at once.</summary>
public class PlacementPolicyTests
{
    /// <summary>
    /// Each entry puts the manager into one state and states two independent results, because the
    /// interstitial check looks at elapsed time alone while the app-open check also looks at
    /// overlays, other ads, connectivity and a loaded helper. That is why "offline" still passes
    /// the interstitial column. Both intervals include their end: 100 - 82 = 18 s passes for
    /// interstitials and 100 - 95 = 5 s passes for app-open ads. The paused case fails after 20 s
    /// because the manager's clock does not advance at time scale 0.
    /// </summary>
    private static readonly Dictionary<string, (Action<GameEngine, AdsManager> arrange, bool interstitialPasses, bool appOpenShows)> Cases = new()
    {
        ["first of each"] = ((_, _) => { }, true, true),
        ["interstitial 10 s after the last one"] = ((e, m) => { m.ResetTimeLastShowInterstitial(); e.StepSeconds(10); }, false, true),
        ["interstitial 19 s after the last one"] = ((e, m) => { m.ResetTimeLastShowInterstitial(); e.StepSeconds(19); }, true, true),
        ["interstitial exactly 18 s after the last one"] = ((_, m) => { m._timeInGame = 100f; m.timeLastShowInterstitial = 82f; }, true, true),
        ["20 s paused after the last one"] = ((e, m) => { m.ResetTimeLastShowInterstitial(); Time.timeScale = 0; e.StepSeconds(20); }, false, true),
        ["app-open 3 s after the last one"] = ((e, m) => { m.timeLastShowAppOpenAd = m.TimeInGame; e.StepSeconds(3); }, true, false),
        ["app-open 6 s after the last one"] = ((e, m) => { m.timeLastShowAppOpenAd = m.TimeInGame; e.StepSeconds(6); }, true, true),
        ["app-open exactly 5 s after the last one"] = ((_, m) => { m._timeInGame = 100f; m.timeLastShowAppOpenAd = 95f; }, true, true),
        ["an app-open ad is up"] = ((_, m) => m.showingAppOpenAd = true, true, false),
        ["an interstitial is up"] = ((_, m) => m.showingInterstitial = true, true, false),
        ["a rewarded flow is up"] = ((_, m) => m.showingRewardAd = true, true, false),
        ["the loading overlay is up"] = ((_, _) => AdsManager.ToggleLoading(true), true, false),
        ["offline"] = ((_, _) => DigitRun.Platform.Reachability.ForceOffline = true, true, false),
        ["no app-open load succeeded"] = ((_, m) => m.currentAppOpenAdsHelper = null, true, false),
    };

    /// <summary>
    /// Hands the theory names only; the delegates and expected results stay in the dictionary and
    /// are looked up inside the test.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Pacing_and_full_screen_guards_decide_whether_an_ad_may_show(string name)
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        // An app-open ad must be loaded first, or every case would be refused for lack of one. The
        // arrange step runs after this load so that it can override the state, as the case that
        // clears currentAppOpenAdsHelper does.
        manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads);
        engine.Step(2);
        var (arrange, interstitialPasses, appOpenShows) = Cases[name];
        arrange(engine, manager);

        Assert.Equal(interstitialPasses, manager.HasEnoughTimeBetweenInterstitial());
        // The resume handler asks this before it takes the banner down for an app-open ad.
        Assert.Equal(appOpenShows, manager.CanShowAppOpenAdNow(AdPlacement.Game_Resume_Open_Ads));
        // The listeners are attached after the two questions above, so the counts cover the show
        // call alone.
        var openedEvents = 0;
        var closedEvents = 0;
        AdsManager.OnAppOpenAdOpened += _ => openedEvents++;
        AdsManager.OnAppOpenAdClosed += _ => closedEvents++;
        bool? answer = null;
        manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answer = ok);
        // Answered without stepping the engine: the helper reports the close inside the show call,
        // and a refusal comes back just as directly.
        Assert.Equal(appOpenShows, answer);
        Assert.Equal(appOpenShows ? 1 : 0, openedEvents);
        // A refused show raises the closed event too, without an opened event, so a listener that
        // waits for the close is released either way.
        Assert.Equal(1, closedEvents);
        // 11 is how Game_Resume_Open_Ads prints. A refused show must leave no such entry, which
        // proves the guards run before the network is asked.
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
        // No engine step comes before this check, so an answer put off to a later frame would fail
        // it.
        Assert.Equal(new[] { false, false }, answers);
        Assert.Empty(helper.Calls);
        Assert.True(manager.DoNotShowAds(AdPlacement.Game_Banner));
    }

    [Fact]
    public void A_placement_with_its_own_interval_waits_that_long_and_zero_keeps_the_global_one()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, _) = RecordingNetworkHelper.Install(engine);
        // Time since the last interstitial runs 10, 20.1 and 31.1 s in this test. Against the
        // global 20 s and the placement's own 30 s, the replay placement opens at the second stop
        // and the next-level placement only at the third.
        AdsManager.TIME_BETWEEN_ADS = 20f;
        manager.PlacementTimeBetweenShow = p => p == AdPlacement.Next_Level_Interstitial ? 30f : 0f;
        manager.ResetTimeLastShowInterstitial();
        engine.StepSeconds(10);
        Assert.False(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Replay_Interstitial)); // 0 is not "no wait"
        engine.StepSeconds(10.1);
        // 20.1 s is past the global interval but short of 30 s, so a placement's own interval
        // replaces the global one even when it is longer.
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
        // Install registers a helper for GoogleAdmob only, so a priority list holding just
        // IronSource leaves the request with no network to try.
        manager.configPlacementAdsNetworkPriority = _ => new List<CustomMediation.AD_NETWORK> { CustomMediation.AD_NETWORK.IronSource };
        var failures = new List<string>();
        AdsManager.OnInterAdLoadFailedEvent += (p, why) => failures.Add($"{p}: {why}");
        bool? loaded = null;
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => loaded = ok);
        // The failure is read after two frames, unlike the refusals elsewhere in this class that
        // are checked with no step at all.
        engine.Step(2);
        Assert.False(loaded);
        // 8 is how Next_Level_Interstitial prints. The exact list also proves the event is raised
        // once for the whole request.
        Assert.Equal(new[] { "8: All ad networks load failed" }, failures);
        Assert.True(engine.LogSink.Count(LogLevel.Error, "Reference to ads Helper of IronSource is null") >= 1);
        // Nothing loaded, so a show answers false at once.
        bool? shown = null;
        manager.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => shown = ok);
        Assert.False(shown);
        // Neither the failed load nor the refused show may fall back to the registered helper,
        // which the priority list did not name.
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
        // Keeps the first load open, so that the second request meets a load in progress.
        helper.LoadAnswer = null;
        var answers = new List<string>();
        AdsManager.OnInterAdLoadFailedEvent += (_, why) => answers.Add(why);
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"first {ok}"));
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"second {ok}"));
        // The first request has already reached the helper although no frame has passed, so its
        // pending answer can be released here.
        helper.Pending[0]();
        engine.Step(5);
        // The order matters: the refused caller hears its answer first, then the event gives the
        // reason, and the first request still ends with its own true.
        Assert.Equal(new[] { "second False", AdsManager.PreviousInterstitialLoadingMessage, "first True" }, answers);
        Assert.Single(helper.Calls, c => c.StartsWith("RequestInterstitialNoShow", StringComparison.Ordinal));
    }

    [Fact]
    public void Banner_requests_answer_once_true_for_the_banner_up_and_false_for_another_placement()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        var answers = new List<string>();
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"a {ok}"));
        engine.Step(1);
        // Asking for the banner that is already up is a success, while another placement is
        // refused as long as that banner stays. Both answers come without a frame step.
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"same {ok}"));
        manager.ShowBanner(AdPlacement.Win_Banner, ok => answers.Add($"other {ok}"));
        Assert.Equal(new[] { "a True", "same True", "other False" }, answers);
        // The repeated ask was answered from the manager's own state, so the helper saw one show.
        Assert.Single(helper.Calls, c => c.StartsWith("ShowBanner", StringComparison.Ordinal));
        // Hiding must clear the current banner; otherwise the next ask would be answered as
        // already up and the helper would not be called a second time.
        manager.HideBanner();
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"again {ok}"));
        engine.Step(1);
        Assert.Equal("again True", answers[^1]);
        Assert.Equal(2, helper.Calls.Count(c => c.StartsWith("ShowBanner", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void A_banner_that_is_still_loading_answers_its_own_placement_later_and_once_taken_down_its_late_answer_counts_for_nothing(string takeDown)
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        helper.LoadAnswer = null;
        var answers = new List<string>();
        // Both ways of taking a banner down have to obey the same rules, so the test body runs
        // unchanged for each.
        void TakeDown()
        {
            if (takeDown == "hide") { manager.HideBanner(); }
            else { manager.DestroyBanner(); }
        }

        // While the game banner loads, a second ask for it waits for the same answer; another placement hears no at once.
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"game {ok}"));
        engine.Step(1);
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"game again {ok}"));
        manager.ShowBanner(AdPlacement.Win_Banner, ok => answers.Add($"win {ok}"));
        // Only the other placement has been answered; the two game banner callers are still
        // waiting on one load.
        Assert.Equal(new[] { "win False" }, answers);
        // One answer serves both waiting callers. The second ask added no pending entry of its
        // own, which is why the next load is Pending[1].
        helper.Pending[0]();
        // The manager acts on the helper's answer in later frames, so time has to pass before the
        // result is read.
        engine.StepSeconds(0.5);
        Assert.Equal(new[] { "win False", "game True", "game again True" }, answers);
        Assert.Equal(AdPlacement.Game_Banner, manager.CurrentShowingBanner);
        TakeDown();
        Assert.False(manager.IsShowingBanner);
        Assert.Contains(takeDown == "hide" ? "HideBanner" : "DestroyBanner", helper.Calls);

        // Taken down while loading: its callers hear no at once, and the network's late yes shows nothing.
        answers.Clear();
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"game {ok}"));
        engine.Step(1);
        TakeDown();
        // The callers are released by the take-down itself, with no frame step and before the
        // network has said anything.
        Assert.Equal(new[] { "game False" }, answers);
        // Releases the yes of a load that was given up. It must neither bring the banner up nor
        // answer its caller a second time.
        helper.Pending[1]();
        engine.StepSeconds(1);
        Assert.False(manager.IsShowingBanner);

        // The same when the next request comes in the same frame: the late yes is not the new request's answer.
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"game later {ok}"));
        engine.Step(1);
        TakeDown();
        manager.ShowBanner(AdPlacement.Win_Banner, ok => answers.Add($"win {ok}"));
        // Pending[2] belongs to the abandoned game banner and Pending[3] to the win banner. If the
        // manager matched answers by the mere fact that some banner is loading, this yes would
        // wrongly complete the win request.
        helper.Pending[2]();
        engine.StepSeconds(1);
        Assert.Equal(new[] { "game False", "game later False" }, answers);
        Assert.False(manager.IsShowingBanner);
        helper.Pending[3]();
        engine.StepSeconds(0.5);
        Assert.Equal(new[] { "game False", "game later False", "win True" }, answers);
        Assert.Equal(AdPlacement.Win_Banner, manager.CurrentShowingBanner);
    }

    [Fact]
    public void A_network_that_throws_gives_every_caller_one_no_and_leaves_no_ad_counted_as_up()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        var answers = new List<string>();
        // Loaded while the network still worked, so the shows below reach it.
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial);
        manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads);
        engine.Step(2);
        // From here each banner, interstitial and app-open call is recorded and then throws, so
        // its callback is not invoked by the helper and the manager has to supply the answer.
        helper.Throws = true;

        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"banner {ok}"));
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"inter load {ok}"));
        manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answers.Add($"open load {ok}"));
        manager.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"inter show {ok}"));
        manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answers.Add($"open show {ok}"));
        engine.StepSeconds(2);

        // The callers may be answered in any order; sorting leaves the check to prove that each
        // one hears exactly one no.
        answers.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "banner False", "inter load False", "inter show False", "open load False", "open show False" }, answers);
        Assert.False(manager.IsShowingBanner || manager.IsShowingInterstitial || manager.IsShowingAppOpenAd);
        // A flag left set by the exception would block later requests, as the loading and showing
        // guards in the other tests do.
        Assert.False(manager.IsLoadingInterstitial || manager.IsLoadingAppOpenAd);
        // One logged exception for each of the five calls, which also proves that both shows
        // reached the helper instead of being refused beforehand.
        Assert.Equal(5, engine.LogSink.Count(LogLevel.Exception, "the network broke"));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("app-open")]
    public void A_full_screen_ad_counts_as_up_until_its_close_and_a_second_close_report_is_not_heard(string kind)
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        helper.LoadAnswer = null;
        bool app = kind == "app-open";
        // An overlay another flow put up (a rewarded load, say): a load that asked for none leaves it alone.
        AdsManager.ToggleLoading(true);
        if (app) { manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads); }
        else { manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial); }
        engine.Step(1);
        // Exactly one loading flag may be set, the one for the kind of ad requested.
        Assert.Equal(app, manager.IsLoadingAppOpenAd);
        Assert.Equal(!app, manager.IsLoadingInterstitial);
        helper.Pending[0]();
        engine.Step(2);
        Assert.False(manager.IsLoadingAppOpenAd || manager.IsLoadingInterstitial);
        Assert.True(AdsManager.LoadingActive);
        // The overlay has to go before the show, because an active overlay is itself a reason to
        // refuse an app-open ad.
        AdsManager.ToggleLoading(false);

        // Holds the close back, so the ad stays up and its close becomes Pending[1], after the
        // load answer at index 0.
        helper.CloseAnswers = 0;
        var answers = new List<bool>();
        var events = new List<string>();
        AdsManager.OnInterAdClosedEvent += (p, ok) => events.Add($"inter closed {p} {ok}");
        AdsManager.OnAppOpenAdClosed += p => events.Add($"open closed {p}");
        if (app) { manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, answers.Add); }
        else { manager.ShowInterstitial(AdPlacement.Next_Level_Interstitial, answers.Add); }
        Assert.Empty(answers);
        Assert.Equal(app, manager.IsShowingAppOpenAd);
        Assert.Equal(!app, manager.IsShowingInterstitial);
        // No app-open ad over a full-screen ad that is up, even once its own interval has passed.
        engine.StepSeconds(6);
        Assert.False(manager.CanShowAppOpenAdNow(AdPlacement.Game_Resume_Open_Ads));
        bool? second = null;
        manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => second = ok);
        Assert.False(second);
        // The refused app-open show above raised a closed event of its own, which would otherwise
        // be counted with the real close.
        events.Clear();

        // The network reports the close twice: the caller and the listeners hear it once.
        helper.Pending[1]();
        helper.Pending[1]();
        // The single true is the helper's ShowAnswer, passed on from the first report; the second
        // report finds no caller left.
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { app ? "open closed 11" : "inter closed 8 True" }, events);
        Assert.False(manager.IsShowingAppOpenAd || manager.IsShowingInterstitial);
    }
}
