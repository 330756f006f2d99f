/*
 * Feeds JSON tables through a recorded remote config service and checks how records are parsed and
 * how they steer the ads manager. SetUpWith installs the services, creates the table component and
 * the config helper, then steps frames until the set-up reports a result. Parse is also tested
 * directly, where bad records cost a warning and not the whole table.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;

/// <summary>The remote placement table: reading it, and what it changes in the ads manager.</summary>
public class PlacementTableTests
{
    /// <summary>
    /// A null value leaves the key out of the template, which differs from an empty string stored
    /// under it. The services are chosen before the config helper is created so that its fetch uses
    /// them. The table is returned once initSuccess has a value, whether true or false.
    /// </summary>
    private static RemoteConfigAdsPlacement SetUpWith(GameEngine engine, string? value, bool fetchOk = true)
    {
        var service = new RecordingRemoteConfigService();
        if (value is not null) { service.WithTemplate(("ads_placement_config_2", value)); }
        if (!fetchOk) { service.FetchError = new InvalidOperationException("no answer from the config server"); }
        RemoteConfigService.Use(service);
        InstallationsService.Use(new RecordingInstallationsService());
        AdsKit.Record(engine);
        var table = new Node("Table").AddComponent<RemoteConfigAdsPlacement>();
        Quillmoren.FirebaseManagerNS.FirebaseRemoteConfigHelper.Create(Quillmoren.FirebaseManagerNS.CacheSetting.No);
        // Up to 600 frames are allowed, so a set-up that never finishes fails the assertion below
        // instead of hanging the run.
        for (int i = 0; i < 600 && !RemoteConfigAdsPlacement.initSuccess.HasValue; i++)
        {
            // The fetch runs as background work; the frames carry its answer to the game.
            Quillmoren.FirebaseManagerNS.FirebaseRemoteConfigHelper.FetchInFlight?.Wait(TimeSpan.FromSeconds(10));
            engine.Step(1);
        }
        Assert.True(RemoteConfigAdsPlacement.initSuccess.HasValue, "the placement table was never set up");
        return table;
    }

    [Fact]
    public void Only_the_last_array_member_is_used_and_its_records_switch_placements_and_their_networks()
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, _) = RecordingNetworkHelper.Install(engine);
        // "old" would show placement 9 and "placements" hides it, so the hidden banner below
        // proves which array was used.
        var table = SetUpWith(engine, """
            {"old":[{"placementID":9,"show":true,"priority":[3]}],
             "placements":[{"placementID":9,"show":false,"priority":[3]},{"placementID":8,"show":true,"priority":[4],"timeBetweenShow":30}]}
            """);
        Assert.Equal(2, table.configData.Count);
        Assert.True(manager.DoNotShowAds(AdPlacement.Game_Banner));
        bool? answer = null;
        manager.ShowBanner(AdPlacement.Game_Banner, ok => answer = ok);
        Assert.False(answer);
        Assert.Equal(new[] { CustomMediation.AD_NETWORK.IronSource }, manager.GetAdsNetworkPriority(AdPlacement.Next_Level_Interstitial));
        manager.ResetTimeLastShowInterstitial();
        engine.StepSeconds(20);
        // 20 s is enough under the default interval, so this refusal comes from the record's
        // timeBetweenShow of 30.
        Assert.False(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Next_Level_Interstitial));
        // A placement missing from the table shows with the default priority, with an error each time it is asked.
        Assert.Equal(manager.DefaultAdsNetworkPriority, manager.GetAdsNetworkPriority(AdPlacement.Game_Reward));
        Assert.True(engine.LogSink.Count(LogLevel.Error, "Config for placement 12 not found. Check Firebase remote config.") >= 1);
    }

    [Fact]
    public void Bad_records_are_skipped_one_warning_each_and_the_sound_ones_kept()
    {
        using var engine = GameEngine.CreateHeadless();
        // "note" comes last but is no array, so "placements" is still the last array member and
        // the one that is read.
        var records = RemoteConfigAdsPlacement.Parse("""
            {"placements":[
              {"placementID":9,"show":true,"priority":[3],"timeBetweenShow":-5},
              {"placementID":777,"show":true},
              {"placementID":9,"show":false},
              {"placementID":"8","show":true},
              {"placementID":12,"show":"yes"},
              {"placementID":11,"priority":"3"},
              {"placementID":10,"priority":[3.5]},
              {"placementID":13,"show":false,"priority":[]},
              7
            ],"note":"x"}
            """);
        // 777 is not a placement the game uses today, but any whole number is a placement id: it is kept.
        Assert.Equal(new[] { "9: show:True, priority:3", "777: show:True, priority:", "13: show:False, priority:" }, records.Select(r => r.ToString()));
        // A negative interval is replaced by 0 and the record kept, so it counts under "negative"
        // and not among the skipped.
        Assert.Equal(0f, records[0].timeBetweenShow);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "negative"));
        // The six are the second record for 9, the text id "8", the text "yes" for show, the
        // record with no show and a text priority, the fractional 3.5 and the bare 7.
        Assert.Equal(6, engine.LogSink.Count(LogLevel.Warning, "skipped:"));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "\"note\" is not an array"));
    }

    /// <summary>
    /// The second column is whether the fetch succeeds, and it alone decides the reported result:
    /// damaged JSON that was fetched still completes with true. An empty object is a valid table
    /// without records, so no error is expected for it.
    /// </summary>
    [Theory]
    [InlineData(null, false, "ads_placement_config is null")]
    [InlineData("", true, "ads_placement_config is null")]
    [InlineData("{}", true, null)]
    [InlineData("{\"placements\":", true, "not valid JSON")]
    [InlineData("[1,2]", true, "not a JSON object")]
    public void A_missing_empty_or_damaged_table_is_logged_and_the_set_up_still_completes(string? value, bool fetchOk, string? error)
    {
        using var engine = GameEngine.CreateHeadless();
        var (manager, _) = RecordingNetworkHelper.Install(engine);
        var completed = new List<bool>();
        // Subscribed before the set-up, because the event is raised while SetUpWith is stepping
        // frames.
        RemoteConfigAdsPlacement.OnRemoteConfigFetchCompleted += completed.Add;
        var table = SetUpWith(engine, value, fetchOk);
        Assert.Equal(new[] { fetchOk }, completed);
        Assert.Empty(table.configData);
        Assert.Equal(fetchOk, RemoteConfigAdsPlacement.initSuccess);
        if (error is not null) { Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, error)); }
        // With no records the hide hook is not installed, so placements are not switched off by a
        // failed or empty table.
        Assert.Null(manager.configPlacementHideAds);
        bool? late = null;
        // Asking after completion is answered at once with the stored result, without another
        // frame.
        RemoteConfigAdsPlacement.CheckAndHandleFetchConfig(ok => late = ok);
        Assert.Equal(fetchOk, late);
    }
}
