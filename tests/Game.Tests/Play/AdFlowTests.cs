/*
 * Runs the play screen through stage ends, revives and back key presses while ads load, show and
 * close. PlayFixture opens the screen and gives access to the player and the result popup, and the
 * manual clock is stepped until a state is reached. Tests about which ads are asked for install
 * RecordingNetworkHelper and read its list of calls. Tests about time and the ad overlay install
 * AdsKit, which can delay a load and puts up an overlay that has to be closed. Either one is
 * installed before the play screen opens.
 */
using DigitRun.Engine;
using Quillmoren.AdsMediation;
using DigitRun.Platform.Ads;

namespace Game.Tests.Play;

/// <summary>The play screen's ad calls with an ads manager whose network answers at once (recorded).</summary>
public class AdFlowTests
{
    [Fact]
    public void The_replay_interstitial_loads_with_the_indicator_shows_and_reports_its_close_then_the_stage_reloads()
    {
        using var f = new PlayFixture();
        var (_, network) = RecordingNetworkHelper.Install(f.Engine);
        // Saved before Open, because the play screen takes its stage from here.
        User.SetStagesPlaying(3);
        var play = f.Open();
        Assert.Contains($"ShowBanner {AdPlacement.Game_Banner}", network.Calls);
        f.Tap();
        var indicator = new List<bool>();
        AdsManager.onToggleLoading += indicator.Add;
        int reloads = 0;
        // The callback does the reload itself, so the home screen coming back proves it ran, and
        // the counter proves it ran only once.
        play.CheckShowAds(() => { reloads++; Quillmoren.ScenesManager.Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME); },
            AdPlacement.Next_Level_Interstitial, checkEnoughTimeBetweenAd: false);
        f.WaitForHome(play);

        Assert.Equal(1, reloads);
        Assert.Equal(new[] { true, false }, indicator); // up while the interstitial loads, down once it came
        // The banner calls do not contain this word, so what is left is the interstitial traffic
        // in order.
        var calls = network.Calls.Where(c => c.Contains("Interstitial", StringComparison.Ordinal)).ToArray();
        // Load, show, then a load again for the same placement, so that the next ad is under way
        // early. Calls after these three are left open.
        Assert.Equal(new[]
        {
            $"RequestInterstitialNoShow {AdPlacement.Next_Level_Interstitial}",
            $"ShowInterstitial {AdPlacement.Next_Level_Interstitial}",
            $"RequestInterstitialNoShow {AdPlacement.Next_Level_Interstitial}",
        }, calls.Take(3));
        Assert.Equal(1, f.EventCount("Ads_impression_Next_Level_Interstitial"));
        Assert.Equal(1, f.Logged(DigitRun.Engine.LogLevel.Warning, "Show Interstitial Next_Level_Interstitial"));
        // The hold taken before the reload went with the next stage build.
        Assert.Empty(DigitRun.Engine.Time.PauseHolds);
    }

    /// <summary>
    /// The third column is the number of seconds since the last interstitial; null means none has
    /// been noted. The rows sit on both sides of each limit: stage 2 against 3, and 10 s against 21
    /// s.
    /// </summary>
    [Theory]
    [InlineData(2, null, false)] // before stage 3 no stage-end interstitial
    [InlineData(3, null, true)]
    [InlineData(3, 10.0, false)] // an interstitial 10 s ago: under the 20 s between two
    [InlineData(4, 21.0, true)]
    public void The_win_screens_claim_shows_a_stage_end_interstitial_from_stage_3_at_most_every_20_s(int stage, double? sinceLastAd, bool shows)
    {
        using var f = new PlayFixture();
        var (manager, network) = RecordingNetworkHelper.Install(f.Engine);
        // Set here so that the rows do not depend on the value the game ships with or on one left
        // by another test.
        AdsManager.TIME_BETWEEN_ADS = 20f;
        User.SetStagesPlaying(stage);
        var play = f.Open();
        if (sinceLastAd is { } seconds)
        {
            // Marks this moment as the last interstitial without showing one; stepping the clock
            // then makes it the wanted number of seconds old.
            manager.ResetTimeLastShowInterstitial();
            f.Engine.StepSeconds(seconds);
        }
        f.Tap();
        play.OnWin();
        f.Engine.StepUntil(() => f.Result is not null, "the win screen", 120);
        f.Result!.OnGetMoney();
        f.WaitForHome(play);

        // The stage moves on whether or not an ad was shown.
        Assert.Equal(stage + 1, GamePlayController.CurrentStageId);
        // Matches the whole call text, so a request that only loads an ad is not counted as one
        // shown.
        Assert.Equal(shows ? 1 : 0, network.Calls.Count(c => c == $"ShowInterstitial {AdPlacement.Next_Level_Interstitial}"));
        Assert.Equal(shows ? 1 : 0, f.EventCount("Ads_impression_Next_Level_Interstitial"));
    }

    [Fact]
    public void A_watched_revive_video_on_the_lose_screen_revives_the_runner_and_counts_the_revive()
    {
        using var f = new PlayFixture();
        RecordingNetworkHelper.Install(f.Engine);
        var play = f.Open();
        f.Tap();
        play.OnLose("test", false);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 120);
        f.Engine.StepSeconds(1);
        f.Result!.OnRevive();
        f.Engine.StepUntil(() => f.Result is null && f.Player.PlayerState == PlayerState.Idle, "the revive", 300);
        // No second tap is made: the revived runner goes from idle to running by itself.
        f.Engine.StepUntil(() => f.Player.PlayerState == PlayerState.Running, "the run going on", 400);
        // The same play screen is still there, so the run was continued and not started over by a
        // reload; the two counters below say the same.
        Assert.Same(play, f.Play);
        Assert.Equal(1, Prefs.GetInt(GamePlayController.KEY_REVIVE_USED_TOTAL, 0));
        Assert.Equal(0, Prefs.GetInt(GamePlayController.KEY_REPLAY_USED_TOTAL, 0));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the release a second call
    /// would look like one long press and not a new one.
    /// </summary>
    private static void PressBack(GameEngine engine)
    {
        var input = engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Escape, true);
        engine.Step(1);
        input.FeedKey(Key.Escape, false);
        engine.Step(1);
    }

    /// <summary>
    /// Starts a run, loses it at once and waits for the lose screen, whose revive offer is then
    /// open. The ads have to be installed before this is called.
    /// </summary>
    private static ResultPopupController OpenLoseScreen(PlayFixture f)
    {
        f.Open();
        f.Tap();
        f.Play.OnLose("test", false);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 120);
        f.Engine.StepSeconds(1);
        return f.Result!;
    }

    [Fact]
    public void The_back_key_during_the_revive_video_stays_with_the_video_and_the_reward_still_revives()
    {
        using var f = new PlayFixture();
        AdsKit.Install(f.Engine);
        var lose = OpenLoseScreen(f);
        // Kept to show at the end that the revive went on in this same screen.
        var play = f.Play;
        lose.OnRevive();
        var overlay = AdsKit.WaitForOverlay(f.Engine);

        // While the video counts down the back key does nothing: neither the video nor the screen under it closes.
        PressBack(f.Engine);
        f.Engine.StepSeconds(1);
        Assert.False(overlay.IsDestroyed);
        Assert.Same(lose, f.Result);
        // The press before this was swallowed, so the reward must still come from the countdown
        // running out.
        f.Engine.StepUntil(() => overlay.Earned, "the reward", 60 * 6);

        // Once the reward is earned it is the close button: the video closes and the revive is paid.
        PressBack(f.Engine);
        f.Engine.StepUntil(() => f.Result is null && f.Player.PlayerState == PlayerState.Idle, "the revive", 300);
        Assert.Null(AdsKit.Overlay);
        f.Engine.StepUntil(() => f.Player.PlayerState == PlayerState.Running, "the run going on", 400);
        Assert.Same(play, f.Play);
        Assert.Equal(1, Prefs.GetInt(GamePlayController.KEY_REVIVE_USED_TOTAL, 0));
        Assert.Equal(0, Prefs.GetInt(GamePlayController.KEY_REPLAY_USED_TOTAL, 0));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("app-open")]
    public void The_back_key_over_a_full_screen_ad_closes_the_ad_and_never_reaches_the_screen_under_it(string kind)
    {
        using var f = new PlayFixture();
        AdsKit.Install(f.Engine);
        var lose = OpenLoseScreen(f);
        var manager = AdsManager.Instance;
        // Null means the callback has not come yet, which keeps a pending answer apart from a
        // refusal; the waits below need that difference.
        bool? loaded = null, closed = null;
        if (kind == "interstitial") { manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => loaded = ok); }
        else { manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => loaded = ok); }
        f.Engine.StepUntil(() => loaded.HasValue, "the load");
        if (kind == "interstitial") { manager.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => closed = ok); }
        else { manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => closed = ok); }
        AdsKit.WaitForOverlay(f.Engine);

        // A single press has to close the ad and stop there; if it also reached the lose screen,
        // that would be resolved by the checks below.
        PressBack(f.Engine);
        f.Engine.StepUntil(() => closed.HasValue, "the ad's close");
        Assert.True(closed);
        Assert.Null(AdsKit.Overlay);
        // The lose screen would give up on the back key: it is still open, its offer still running.
        f.Engine.StepSeconds(0.5);
        Assert.Same(lose, f.Result);
        Assert.False(lose.IsResolved);
    }

    [Fact]
    public void A_stage_end_on_a_slow_network_waits_two_seconds_for_the_interstitial_and_the_late_ad_serves_the_next_stage_end()
    {
        using var f = new PlayFixture();
        AdsKit.Install(f.Engine, latency: 14f); // slower than the 12 s time-out the stage end used to wait out
        User.SetStagesPlaying(3);
        var play = f.Open();
        f.Tap();
        play.OnWin();
        f.Engine.StepUntil(() => f.Result is not null, "the win screen", 200);
        // Taken just before the claim, so the measured time is the player's wait from the button
        // to the next stage.
        float claimed = Time.realtimeSinceStartup;
        f.Result!.OnGetMoney();
        f.WaitForHome(play);
        float took = Time.realtimeSinceStartup - claimed;
        // 0.95 s of money flight, the 2 s wait, then the reload (3.65 s on the manual clock); it used to be 13 s and more.
        Assert.InRange(took, 2.9, 4.0);
        Assert.False(AdsManager.LoadingActive);
        Assert.Null(AdsKit.Overlay);
        // Giving up the wait does not cancel the load: the indicator is gone and no ad is up, yet
        // the request is still running.
        Assert.True(AdsManager.Instance.IsLoadingInterstitial);

        // Counted from the end of the money flight, about 3.65 - 0.95 + 11.5 = 14.2 s have passed,
        // just beyond the 14 s latency, so the late ad is now held.
        f.Engine.StepSeconds(11.5);
        Assert.True(AdsKit.Layer.Interstitials.HasHeldAd);
        // The reload replaced the play screen, so the next check has to go through the new one.
        var next = f.Play;
        bool done = false;
        next.CheckShowAds(() => done = true, AdPlacement.Next_Level_Interstitial, true);
        f.Engine.Step(3);
        Assert.NotNull(AdsKit.Overlay);
        // The callback has already run while the ad is still up, so this stage end no longer waits
        // for the network.
        Assert.True(done);
    }

    [Fact]
    public void A_second_interstitial_check_while_one_waits_is_answered_when_the_first_ends()
    {
        using var f = new PlayFixture();
        AdsKit.Install(f.Engine, latency: 14f);
        User.SetStagesPlaying(3);
        var play = f.Open();
        var answered = new List<string>();
        play.CheckShowAds(() => answered.Add("first"), AdPlacement.Next_Level_Interstitial, false);
        // Asked while the first check is still open. It must not be dropped, or the caller would
        // never go on.
        play.CheckShowAds(() => answered.Add("second"), AdPlacement.Next_Level_Interstitial, false);
        // Past the 2 s wait but far short of the 14 s latency, so both answers come from the wait
        // ending and not from an ad. The list also shows their order and that neither came twice.
        f.Engine.StepSeconds(2.5);
        Assert.Equal(new[] { "first", "second" }, answered);
    }

    [Fact]
    public void An_interstitial_after_a_win_reports_the_stage_won_and_the_next_in_its_revenue()
    {
        using var f = new PlayFixture();
        // Well under the 2 s wait, so here the ad arrives in time and is shown at this stage end.
        AdsKit.Install(f.Engine, latency: 0.2f);
        AdsKit.Handlers();
        User.SetStagesPlaying(4);
        var play = f.Open();
        f.Tap();
        play.OnWin();
        f.Engine.StepUntil(() => f.Result is not null, "the win screen", 200);
        f.Result!.OnGetMoney();
        // This ad stays up until it is closed, so the test closes it before waiting for the next
        // stage.
        AdsKit.WaitForOverlay(f.Engine).PressClose();
        f.WaitForHome(play);
        f.Engine.Step(2);
        // Exactly one revenue record may carry this placement type; none or two would fail here.
        var paid = Assert.Single(f.Attribution.Revenues, r => r.Value("ad_placement_type") == "8");
        // Stage 4 was won, so the record must read from 4 to 5 even though the game has moved on
        // to the next stage by now.
        Assert.Equal("4", paid.Value("from_level_id"));
        Assert.Equal("5", paid.Value("to_level_id"));
    }
}
