/*
 * Drives two ad paths of the play screen through PlayFixture, with a recorder in place of the ad
 * network. One path asks for an interstitial and reloads the play scene from its callback; the
 * other takes the revive offered on the lose screen. The recorder has to be installed before Open,
 * because the play screen has already asked for its banner by the time the home screen shows.
 */
using DigitRun.Engine;
using Quillmoren.AdsMediation;

namespace Game.Tests.Play;

/// <summary>The play screen's ad calls with an ads manager whose network answers at once (recorded).</summary>
public class AdFlowTests
{
    [Fact]
    public void The_replay_interstitial_loads_with_the_indicator_shows_and_reports_its_close_then_the_stage_reloads()
    {
        using var f = new PlayFixture();
        var (_, network) = RecordingNetworkHelper.Install(f.Engine);
        User.SetStagesPlaying(3);
        var play = f.Open();
        Assert.Contains($"ShowBanner {AdPlacement.Game_Banner}", network.Calls);
        f.Tap();
        int reloads = 0;
        play.CheckShowAds(() => { reloads++; Quillmoren.ScenesManager.Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME); },
            AdPlacement.Next_Level_Interstitial, checkEnoughTimeBetweenAd: false);
        f.WaitForHome(play);

        Assert.Equal(1, reloads);
        var calls = network.Calls.Where(c => c.Contains("Interstitial", StringComparison.Ordinal)).ToArray();
        // The second request after the show means the next ad is already being loaded. Take(3)
        // pins only this order and leaves later interstitial calls unchecked.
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
        // The wait has two steps because a revive first puts the player in Idle for the countdown
        // and only then lets it run.
        f.Engine.StepUntil(() => f.Result is null && f.Player.PlayerState == PlayerState.Idle, "the revive", 300);
        f.Engine.StepUntil(() => f.Player.PlayerState == PlayerState.Running, "the run going on", 400);
        // A revive continues the same attempt: the controller is not replaced, and the replay
        // total stays at 0.
        Assert.Same(play, f.Play);
        Assert.Equal(1, Prefs.GetInt(GamePlayController.KEY_REVIVE_USED_TOTAL, 0));
        Assert.Equal(0, Prefs.GetInt(GamePlayController.KEY_REPLAY_USED_TOTAL, 0));
    }
}
