using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.ScenesManager;

public sealed class BootSequenceTests
{
    /// <summary>
    /// Fails with the list of steps that did run, because a bare -1 for a missing step would pass
    /// as coming before every other.
    /// </summary>
    private static int IndexOf(MainController main, string step)
    {
        int i = main.Steps.ToList().IndexOf(step);
        Assert.True(i >= 0, $"step {step} never ran: {string.Join(", ", main.Steps)}");
        return i;
    }

    public enum Consent { Required, NotRequired, Unknown }

    [Theory]
    [InlineData(Consent.Required)]    // a first run in the consent region: the form is shown
    [InlineData(Consent.NotRequired)] // a returning person who already answered
    [InlineData(Consent.Unknown)]     // a first run outside the region: nothing known until the service answers
    public void The_start_up_runs_in_order_and_ads_start_only_after_a_needed_consent_step(Consent consent)
    {
        using var rig = new BootRig();
        switch (consent)
        {
            case Consent.Required: rig.UseConsent("eea"); break;
            case Consent.NotRequired: rig.UseConsent("eea", stored: ConsentDecision.Consented); break;
            case Consent.Unknown: rig.UseConsent("other"); break;
        }
        Prefs.SetInt(MainController.REPLAY_USED_TOTAL_KEY, 4);
        var main = rig.Start();
        if (consent == Consent.Required)
        {
            rig.Engine.StepUntil(() => rig.Dialog.Pending is not null, "the consent form");
            Assert.False(Quillmoren.AdsMediation.AdsManager.initialized); // nobody was asked yet
            rig.Engine.Step(2);
            Assert.Equal(0f, Time.timeScale);
            rig.Dialog.Choose(ConsentDecision.Consented);
        }
        rig.RunToPlayScreen();

        string[] order = { "error-logging", "remote-config-listener", "analytics-listener", "first-wait", "consent", "consent-done", "vibration", "social", "attribution", "bar-full", "splash", "load-PreGamePlay" };
        for (int i = 1; i < order.Length; i++) { Assert.True(IndexOf(main, order[i - 1]) < IndexOf(main, order[i]), $"{order[i - 1]} before {order[i]}: {string.Join(", ", main.Steps)}"); }
        if (consent == Consent.NotRequired) { Assert.True(IndexOf(main, "ads") < IndexOf(main, "first-wait")); }
        else { Assert.True(IndexOf(main, "ads") > IndexOf(main, "consent-done")); }
        Assert.Equal(consent == Consent.Required ? 1 : 0, rig.Dialog.Presented);
        Assert.True(Quillmoren.AdsMediation.AdsManager.initialized);
        Assert.True(Quillmoren.AppsFlyerWrapperNS.AppsFlyerWrapper.Initialized);
        Assert.Equal(1, rig.Social.Activations);
        Assert.Equal(0, Prefs.GetInt(MainController.REPLAY_USED_TOTAL_KEY, -1));
        Assert.Equal(1, Prefs.GetInt(Const_Sound.Vibration_Setting, -1)); // a first launch stores the switch on
        Assert.Equal(1f, Time.timeScale); // the form's pause hold was given back
        Assert.Contains("Splash_Show", rig.Analytics.EventNames);
        // the game was starting for at least its minimum time, and the bar was full when it handed over
        Assert.True(main.StepMilliseconds("load-PreGamePlay") / 1000f + main.StartedAt >= MainController.MinWaitEndsAt);
        Assert.True(main.sliderImg!.fillAmount >= 1f - MainController.BarTolerance, $"bar at {main.sliderImg.fillAmount}");
    }

    [Fact]
    public void The_first_wait_ends_as_soon_as_analytics_and_the_first_fetch_are_in()
    {
        using var rig = new BootRig();
        var main = rig.Start();
        rig.RunToPlayScreen();
        // Well below the 3000 ms cap, which shows that the arriving data ended the wait and not
        // the time-out.
        Assert.InRange(main.StepMilliseconds("first-wait"), 0, 600);
        // no form and everything in at once: the hand-over comes right at the minimum time, not a poll later
        Assert.InRange(main.StepMilliseconds("load-PreGamePlay") / 1000f + main.StartedAt, MainController.MinWaitEndsAt, MainController.MinWaitEndsAt + 0.1f);
    }

    [Theory]
    [InlineData("35", 35f)]
    [InlineData("12.5", 20f)] // not a whole number: the default, on both ways in
    [InlineData("soon", 20f)]
    public void The_boot_and_a_start_that_skips_it_read_the_interstitial_interval_alike(string remote, float expected)
    {
        foreach (bool skip in new[] { false, true })
        {
            using var rig = new BootRig((Const.RMCF_TIME_BETWEEN_INTER_SEC, remote));
            if (skip)
            {
                rig.StartWithoutBoot();
                rig.Engine.StepUntil(() => Quillmoren.AdsMediation.RemoteConfigAdsPlacement.initSuccess is not null, "the placement table", 600);
                rig.Engine.Step(2);
            }
            else { rig.Start(); rig.RunToPlayScreen(); }
            Assert.True(expected == Quillmoren.AdsMediation.AdsManager.TIME_BETWEEN_ADS, $"skip {skip}: {Quillmoren.AdsMediation.AdsManager.TIME_BETWEEN_ADS}");
        }
    }

    [Theory]
    // (seconds the runtime and the window took before the engine's clock began, latest hand-over in engine seconds)
    [InlineData(0.6f, 0.95f)]   // a quick window: the hand-over at the 1.5 s minimum, counted from the process start (a frame or two after)
    [InlineData(1.3f, 0.45f)]   // a slow window: the steps and a short last fill, no fixed waits and no 0.7 s fill after them
    public void With_everything_answering_at_once_the_steps_follow_each_other_and_the_bar_fills_in_what_is_left_of_the_minimum(float beforeEngine, float latestHandOver)
    {
        using var rig = new BootRig();
        MainController.StartedBeforeEngineSeconds = beforeEngine;
        rig.UseSocial(new SocialSettings { InitDelayMilliseconds = 0 });
        var main = rig.Start();
        rig.RunToPlayScreen();
        // Analytics and the first fetch are in within the first frames: the first wait ends a few frames in, not a poll of 200 ms later.
        Assert.InRange(main.StepMilliseconds("first-wait"), 0, 100);
        Assert.InRange(main.StepMilliseconds("attribution") - main.StepMilliseconds("consent-done"), 0, 100);
        float handOver = main.StepMilliseconds("load-PreGamePlay") / 1000f + main.StartedAt;
        Assert.InRange(handOver, Math.Max(0, 1.5f - beforeEngine), latestHandOver);
    }

    [Theory]
    [InlineData("analytics")]
    [InlineData("fetch")]
    public void The_first_wait_gives_up_at_its_cap_with_one_warning(string missing)
    {
        using var rig = new BootRig();
        // Each row holds back one of the two inputs while the other arrives, so the wait is shown
        // to need both.
        if (missing == "analytics") { rig.Analytics.HoldCheck(); }
        else { rig.Remote.FetchGate = new TaskCompletionSource(); }
        var main = rig.Start();
        rig.RunToPlayScreen();
        Assert.InRange(main.StepMilliseconds("first-wait"), MainController.FirstWaitMilliseconds, MainController.FirstWaitMilliseconds + 250);
        Assert.Equal(1, rig.Logged(LogLevel.Warning, "not in after 3000 ms"));
        // Lets the held fetch finish so that it is not left pending; the analytics row has no
        // gate, hence the null check.
        rig.Remote.FetchGate?.TrySetResult();
    }

    public enum Fault { ConsentNeverAnswers, ConsentFormError, SocialNeverAnswers, NoAdFill, SplashNeverLoads, AnalyticsNeverReady }

    /// <summary>
    /// Each row gives a fault, the seconds of game frames it may take, and a text that must be
    /// logged exactly once, or null where no line is checked.
    /// </summary>
    [Theory]
    [InlineData(Fault.ConsentNeverAnswers, 14f, "did not answer within")]
    [InlineData(Fault.ConsentFormError, 6f, "Form error. Code: 9")]
    [InlineData(Fault.SocialNeverAnswers, 6f, null)]
    [InlineData(Fault.NoAdFill, 6f, null)]
    [InlineData(Fault.SplashNeverLoads, 11f, "did not load within 5000 ms")]
    [InlineData(Fault.AnalyticsNeverReady, 8f, "not in after 3000 ms")]
    public void Every_start_up_fault_still_reaches_the_play_screen_in_bounded_time(Fault fault, float boundSeconds, string? logLine)
    {
        // A returning player; the ad faults have an app-open splash ad due, the others none (nobody closes it here).
        bool adFault = fault is Fault.NoAdFill or Fault.SplashNeverLoads;
        using var rig = new BootRig(("open_ad_type", adFault ? "1" : "3"));
        // A stored launch count above zero is needed, because a first launch shows no splash ad
        // and the ad faults would then test nothing.
        Prefs.SetInt(MainController.OPEN_COUNT_KEY, 3);
        switch (fault)
        {
            case Fault.ConsentNeverAnswers: rig.UseConsent("eea", ConsentFaultMode.NeverAnswers); break;
            case Fault.ConsentFormError: rig.UseConsent("eea", ConsentFaultMode.FormError); break;
            case Fault.SocialNeverAnswers: rig.UseSocial(new SocialSettings { Fault = LocalSocialService.NeverAnswers }); break;
            case Fault.NoAdFill: rig.Network.SetFillAll(0f); break;
            // Longer than both the 5000 ms load limit and the 11 s bound, so the ad cannot arrive
            // during the test.
            case Fault.SplashNeverLoads: rig.Network.latencySeconds = 30f; break;
            case Fault.AnalyticsNeverReady: rig.Analytics.HoldCheck(); break;
        }
        var main = rig.Start();
        rig.RunToPlayScreen(boundSeconds);
        // Warnings and errors are added together because the level may differ between faults; the
        // sum must still be one.
        if (logLine is not null) { Assert.True(rig.Logged(LogLevel.Warning, logLine) + rig.Logged(LogLevel.Error, logLine) == 1, logLine); }
        Assert.Equal(0, rig.Logged(LogLevel.Exception, ""));
        Assert.Null(AdsKit.Overlay);
        if (fault == Fault.ConsentNeverAnswers) { Assert.False(Quillmoren.AdsMediation.AdsManager.initialized); } // no consent, no ads, not even from the play screen
    }

    [Theory]
    [InlineData(0, "1", MainController.OpenAdType.DontShow, false)] // first launch: never a splash ad
    [InlineData(2, "1", MainController.OpenAdType.AppOpenAd, true)]
    [InlineData(2, "2", MainController.OpenAdType.Interstitial, true)]
    [InlineData(2, "3", MainController.OpenAdType.DontShow, false)]
    [InlineData(2, "0", MainController.OpenAdType.Unset, false)]  // decided as 0: no ad, and no time-out either
    [InlineData(2, "7", (MainController.OpenAdType)7, false)]
    public void The_splash_kind_follows_the_launch_count_and_the_remote_value(int openCount, string remoteKind, MainController.OpenAdType kind, bool shows)
    {
        using var rig = new BootRig(("open_ad_type", remoteKind));
        if (openCount > 0) { Prefs.SetInt(MainController.OPEN_COUNT_KEY, openCount); }
        var asked = new List<Quillmoren.AdsMediation.AdPlacement.Type>();
        Action<Quillmoren.AdsMediation.AdPlacement.Type> loaded = asked.Add;
        Action<Quillmoren.AdsMediation.AdPlacement.Type, string> failed = (p, _) => asked.Add(p);
        Quillmoren.AdsMediation.AdsManager.OnInterAdLoadedEvent += loaded;
        Quillmoren.AdsMediation.AdsManager.OnInterAdLoadFailedEvent += failed;
        var main = rig.Start();
        if (shows)
        {
            var ad = AdsKit.WaitForOverlay(rig.Engine);
            Assert.False(rig.OnPlayScreen);
            rig.Engine.Step(30);
            Assert.False(rig.OnPlayScreen); // the play screen waits for the ad to close
            ad.PressClose();
        }
        rig.RunToPlayScreen();
        Quillmoren.AdsMediation.AdsManager.OnInterAdLoadedEvent -= loaded;
        Quillmoren.AdsMediation.AdsManager.OnInterAdLoadFailedEvent -= failed;
        Assert.Equal(kind, main.MyOpenAdType);
        // A first launch, which shows no splash ad, loads the next stage's interstitial at once; later launches
        // without a splash ad leave that to the play screen (after a splash ad it follows the ad's close).
        if (!shows) { Assert.Equal(openCount == 0, asked.Contains(Quillmoren.AdsMediation.AdPlacement.Next_Level_Interstitial)); }
        Assert.Equal(openCount + 1, Prefs.GetInt(MainController.OPEN_COUNT_KEY, 0));
        Assert.Contains(shows ? (kind == MainController.OpenAdType.AppOpenAd ? "splash-app-open" : "splash-interstitial") : "load-PreGamePlay", main.Steps);
        Assert.Equal(0, rig.Logged(LogLevel.Warning, "Get open ad type config timed out"));
        Assert.True(Quillmoren.AdsMediation.ShowAdOnAppResume.overrideShowAdOnResume); // back on once the splash step returned
    }

    [Fact]
    public void The_launch_count_is_on_the_settings_file_as_soon_as_it_is_counted_so_a_killed_first_launch_stays_counted()
    {
        var dir = Path.Combine(Path.GetTempPath(), "digitrun-open-count-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "settings.db");
        int OnDisk()
        {
            // A store of its own on the same file, as the next launch opens it, while this launch's store stays open.
            using var second = new SqlitePrefsStore(file);
            return second.TryGet(MainController.OPEN_COUNT_KEY, out var v) ? v.IntValue : 0;
        }
        try
        {
            using (var first = new BootRig(("open_ad_type", "3")))
            {
                Prefs.Use(new SqlitePrefsStore(file));
                first.Start();
                first.Engine.StepUntil(() => Prefs.GetInt(MainController.OPEN_COUNT_KEY, 0) == 1, "the launch count", 600);
                Assert.Equal(1, OnDisk());
                Assert.Equal(MainController.OpenAdType.DontShow, first.Main.MyOpenAdType);
            }
            using (var second = new BootRig(("open_ad_type", "3")))
            {
                Prefs.Use(new SqlitePrefsStore(file));
                var main = second.Start();
                second.RunToPlayScreen();
                // Not a first launch: the kind comes from the remote value.
                Assert.Equal((MainController.OpenAdType)3, main.MyOpenAdType);
                Assert.Equal(2, OnDisk());
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(null, null, 20f, true)] // nothing fetched: an interstitial at most every 20 s, and the connection is checked
    [InlineData("45", "0", 45f, false)]
    [InlineData("5", "1", 5f, true)]
    public void The_start_up_applies_the_remote_interstitial_interval_and_connection_check(string? interval, string? requireInternet, float gap, bool checks)
    {
        var remote = new List<(string, string)>();
        if (interval is not null) { remote.Add(("time_between_inter_sec", interval)); }
        if (requireInternet is not null) { remote.Add(("is_require_internet", requireInternet)); }
        using var rig = new BootRig(remote.ToArray());
        Quillmoren.AdsMediation.AdsManager.TIME_BETWEEN_ADS = -1f;
        rig.Start();
        rig.RunToPlayScreen();
        Assert.Equal(gap, Quillmoren.AdsMediation.AdsManager.TIME_BETWEEN_ADS);
        Assert.Equal(checks, Quillmoren.Utils.InternetChecker.Instance!.allowCheckInternet);
    }

    [Fact]
    public void The_back_key_is_ignored_on_the_loading_screen()
    {
        using var rig = new BootRig();
        var main = rig.Start();
        main.OnKeyBack();
        // A few frames give a wrongly started close or scene change time to take effect before the
        // checks.
        rig.Engine.Step(5);
        Assert.False(main.IsDestroyed);
        Assert.Same(main, Manager.MainController);
    }
}
