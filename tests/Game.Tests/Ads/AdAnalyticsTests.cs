/*
 * Follows ads from request to close and checks the analytics events and revenue reports that
 * result. The tests that show or load an ad start the ad kit, record analytics and attribution,
 * install the handlers and step one frame before they ask for an ad. Requests answer through
 * callbacks, so the tests step frames until a nullable result is filled in. Event names end in the
 * placement's number, which is how the tests pick out the events of one ad. Counting, trimming and
 * popup wording are tested by calling the static helpers directly.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;

/// <summary>What the game's ad glue sends to analytics and attribution.</summary>
public class AdAnalyticsTests
{
    [Fact]
    public void An_interstitial_cycle_logs_its_lifecycle_events_and_reports_revenue_with_the_stage_context()
    {
        using var engine = AdsKit.Start();
        var (analytics, attribution) = AdsKit.Record(engine);
        AdsKit.Handlers();
        engine.Step(1);
        // Supplies the stage numbers that come back below as from_level_id and to_level_id. With
        // no subscriber the call is skipped without an error, so the handlers are set up first.
        GamePlayController.onGameEndInterstitial?.Invoke(7, 7); // the player replayed stage 7
        bool? loaded = null, closed = null;
        // Loading and showing are separate steps with a callback each. The ad is shown only after
        // the load has answered.
        AdsKit.Manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => loaded = ok);
        engine.StepUntil(() => loaded.HasValue, "load");
        AdsKit.Manager.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => closed = ok);
        var overlay = AdsKit.WaitForOverlay(engine);
        engine.Step(2);
        Assert.True(Time.IsPauseHeld(PauseOwner.Ad)); // the game waits behind the ad
        overlay.PressClose();
        engine.StepUntil(() => closed.HasValue, "close");
        // Gives the close a few frames to take effect before the pause and the events are checked.
        engine.Step(2);
        Assert.False(Time.IsPauseHeld(PauseOwner.Ad));

        // Keeps only this placement's events. The comparison is on the whole list, so a missing,
        // repeated or reordered step fails it.
        var names = analytics.EventNames.Where(n => n.EndsWith("_8", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "AdmobLoaded_8", "AdmobOpen_8", "AdmobImpression_8", "AdmobPaid_8", "AdmobClosed_8" }, names);
        var paid = analytics.Events.Single(e => e.Name == "AdmobPaid_8");
        Assert.Equal(new[] { "currency_code", "precision", "value" }, paid.Parameters.Select(p => p.Name));
        Assert.Equal("USD", paid.Parameters[0].TextValue);
        Assert.Contains(paid.Parameters[1].TextValue, new[] { "Unknown", "Estimated", "PublisherProvided", "Precise" });
        Assert.True(paid.Parameters[2].LongValue > 0);

        var revenue = Assert.Single(attribution.Revenues);
        // Analytics carries the amount in millionths of the currency unit and attribution in whole
        // units. A logged value of 5000 would have to be reported as 0.005.
        Assert.Equal(paid.Parameters[2].LongValue / 1_000_000.0, revenue.Revenue, 9);
        Assert.Equal("8", revenue.Value("ad_placement_type"));
        Assert.Equal(paid.Parameters[1].TextValue, revenue.Value("precision_type"));
        Assert.Equal("unit-inter", revenue.Value("ad_unit"));
        Assert.Equal("7", revenue.Value("from_level_id"));
        Assert.Equal("7", revenue.Value("to_level_id"));
    }

    [Fact]
    public void A_rewarded_ad_reports_its_reward_and_the_short_revenue_form()
    {
        // The reward is set to come after one second so that the test can pass it quickly.
        using var engine = AdsKit.Start(configure: n => n.rewardedSeconds = 1);
        var (analytics, attribution) = AdsKit.Record(engine);
        AdsKit.Handlers();
        engine.Step(1);
        RewardResult? result = null;
        AdsManager.Reward(AdPlacement.Game_Reward, r => result = r);
        AdsKit.WaitForOverlay(engine);
        // One and a half seconds goes past the one-second reward time, so the close that follows
        // counts as a finished view.
        engine.StepSeconds(1.5);
        AdsKit.Overlay!.PressClose();
        engine.StepUntil(() => result.HasValue, "rewarded answer");
        engine.Step(2);
        Assert.True(result!.Value.IsFinished);
        var names = analytics.EventNames.Where(n => n.EndsWith("_12", StringComparison.Ordinal)).ToList();
        // The reward has to be logged before the close. IndexOf gives -1 for a missing name, so
        // the first test catches a missing reward event, and a missing close event fails the
        // second.
        Assert.True(names.IndexOf("AdmobUserEarnReward_12") >= 0 && names.IndexOf("AdmobUserEarnReward_12") < names.IndexOf("AdmobClosed_12"),
            string.Join(", ", names));
        var revenue = Assert.Single(attribution.Revenues);
        Assert.Equal("12", revenue.Value("ad_placement_type"));
        // The short form leaves these parameters out, unlike the interstitial's report, which
        // carries the ad unit and both level ids.
        Assert.Null(revenue.Value("ad_unit"));
        Assert.Null(revenue.Value("from_level_id"));
    }

    /// <summary>
    /// A milestone is logged when the count lands on it. Starting from 7, three closes give 8, 9
    /// and 10, and only the 10 has one. Starting from 20 the count is 21, so the milestone at 20 is
    /// not logged again.
    /// </summary>
    [Theory]
    [InlineData(0, 1, null)]
    [InlineData(4, 1, "Camp_InterClose_5")]
    [InlineData(7, 3, "Camp_InterClose_10")]
    [InlineData(19, 1, "Camp_InterClose_20")]
    [InlineData(20, 1, null)]
    public void Interstitial_closes_log_their_count_and_the_milestones_once(int stored, int closes, string? milestone)
    {
        using var engine = GameEngine.CreateHeadless();
        // Seeds the saved count after the engine is created, since settings belong to the current
        // engine.
        Prefs.SetInt(AdsTracking.interClose, stored);
        var (analytics, _) = AdsKit.Record(engine);
        for (int i = 0; i < closes; i++) { AdsTracking.InterCloseEvent(); }
        // The plain event comes after any milestone, so the last event is the one that carries the
        // latest count.
        var last = analytics.Events.Last();
        Assert.Equal("InterClose", last.Name);
        Assert.Equal(stored + closes, last.Parameters.Single(p => p.Name == "count").LongValue);
        Assert.Equal(milestone is null ? Array.Empty<string>() : new[] { milestone }, analytics.EventNames.Where(n => n.StartsWith("Camp_", StringComparison.Ordinal)));
        Assert.Equal(stored + closes, Prefs.GetInt(AdsTracking.interClose, -1));
    }

    /// <summary>
    /// The count goes up by one before it is compared: 2 becomes 3 and logs that milestone, while 3
    /// becomes 4 and logs none.
    /// </summary>
    [Theory]
    [InlineData(2, "Camp_RewardedComplete_3")]
    [InlineData(5, "Camp_RewardedComplete_6")]
    [InlineData(9, "Camp_RewardedComplete_10")]
    [InlineData(3, null)]
    public void Rewarded_completions_log_their_milestones(int stored, string? milestone)
    {
        using var engine = GameEngine.CreateHeadless();
        Prefs.SetInt(AdsTracking.rewardClose, stored);
        var (analytics, _) = AdsKit.Record(engine);
        AdsTracking.RewardCloseEvent();
        // Compares the full list, which also fixes the order: the milestone first, then the plain
        // event.
        Assert.Equal(milestone is null ? new[] { "RewardedComplete" } : new[] { milestone, "RewardedComplete" }, analytics.EventNames);
    }

    /// <summary>
    /// Exactly 40 characters pass unchanged and without a warning, and 41 is the first length to be
    /// cut. Length 0 stands for a null message, which is sent as empty text and not left out.
    /// </summary>
    [Theory]
    [InlineData(40, 40, false)]
    [InlineData(41, 40, true)]
    [InlineData(0, 0, false)]
    public void Ad_error_messages_are_cut_to_forty_characters_with_a_warning(int length, int sent, bool warned)
    {
        using var engine = GameEngine.CreateHeadless();
        var (analytics, _) = AdsKit.Record(engine);
        HandleAdsManagerMessage.LogError(length == 0 ? null : new string('x', length), "12");
        var e = Assert.Single(analytics.Events);
        Assert.Equal("AdsError_12", e.Name);
        Assert.Equal(sent, e.Parameters.Single(p => p.Name == "message").TextValue!.Length);
        Assert.Equal(warned, engine.LogSink.Count(LogLevel.Warning, "Excess characters will be trimmed") > 0);
    }

    [Fact]
    public void A_rewarded_ad_without_connection_logs_the_error_and_opens_the_error_popup()
    {
        using var engine = AdsKit.Start();
        var (analytics, _) = AdsKit.Record(engine);
        FrameScreens.Register();
        AdsKit.Handlers();
        engine.Step(1);
        // The connection is cut only after the kit has started and run a frame, so the failure
        // comes from the request itself.
        Reachability.ForceOffline = true;
        RewardResult? result = null;
        AdsManager.Reward(AdPlacement.Game_Reward, r => result = r);
        engine.Step(5);
        Assert.Equal("LoadFailed: No Internet connection", result.ToString());
        var error = analytics.Events.Single(e => e.Name == "AdsError_12");
        Assert.Equal("No Internet connection", error.Parameters[0].TextValue);
        // The popup may open some frames after the error is logged, so the test waits for it
        // before it reads the texts on screen.
        engine.StepUntil(() => Node.FindObjectOfType<PopupController>() is not null, "the error popup");
        var texts = Node.FindObjectsOfType<Text>().Select(t => t.text).ToArray();
        Assert.Contains("There was a problem displaying this ads. No Internet connection. Please try again later.", texts);
    }

    /// <summary>
    /// A reason that already ends in a full stop does not get a second one, and one without gets it
    /// added. With an empty or null reason that sentence is left out, with no stray stop or space.
    /// </summary>
    [Theory]
    [InlineData("Rewarded Ad self timeout.", "There was a problem displaying this ads. Rewarded Ad self timeout. Please try again later.")]
    [InlineData("Loading Reward Ad.", "There was a problem displaying this ads. Loading Reward Ad. Please try again later.")]
    [InlineData("No Internet connection", "There was a problem displaying this ads. No Internet connection. Please try again later.")]
    [InlineData("", "There was a problem displaying this ads. Please try again later.")]
    [InlineData(null, "There was a problem displaying this ads. Please try again later.")]
    public void The_error_popup_ends_the_reason_with_one_full_stop(string? message, string text) =>
        Assert.Equal(text, HandleAdsManagerMessage.ErrorText(message));

    [Fact]
    public void A_failed_app_open_load_logs_its_placement_and_ad_unit()
    {
        // A fill of 0 makes the load fail, so the callback must answer false and not stay silent.
        using var engine = AdsKit.Start(fill: 0f);
        var (analytics, _) = AdsKit.Record(engine);
        AdsKit.Handlers();
        engine.Step(1);
        bool? loaded = null;
        AdsKit.Manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => loaded = ok);
        engine.StepUntil(() => loaded.HasValue, "the app-open answer");
        Assert.False(loaded);
        // "[placement]-id:'unit' load failed.reason", cut at forty characters ("No fill." loses its end)
        var error = analytics.Events.Single(e => e.Name == "AdsError_11");
        // The full message is 42 characters long, so the limit of forty removes the last two, the
        // final "l" and the full stop. A longer unit name would leave even less of the reason.
        Assert.Equal("[11]-id:'unit-resume' load failed.No fil", error.Parameters[0].TextValue);
    }
}
