/*
 * Takes full-screen ads from request to close over the simulated network that AdsKit starts. Each
 * test asks AdsManager for an ad, steps the engine until an answer or overlay appears, presses
 * close on the overlay and checks what the callbacks collected. The answers arrive while the
 * engine is stepped, so an assertion about one has to follow a StepUntil that waits for it.
 */
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdMob;
using Quillmoren.AdsMediation;

public class AdNetworkFlowTests
{
    [Fact]
    public void An_interstitial_loads_shows_its_overlay_and_closes_with_one_answer_each()
    {
        using var engine = AdsKit.Start();
        var m = AdsKit.Manager;
        var answers = new List<string>();
        m.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"loaded {ok}"));
        engine.StepUntil(() => answers.Count > 0, "interstitial load");
        m.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"closed {ok}"));
        engine.Step(2);
        var overlay = AdsKit.Overlay;
        Assert.NotNull(overlay);
        Assert.True(m.IsShowingInterstitial);
        overlay!.PressClose();
        engine.StepUntil(() => answers.Count > 1, "interstitial close");
        // The extra steps give a second, unwanted answer time to reach the list before it is
        // compared.
        engine.Step(3);
        Assert.Equal(new[] { "loaded True", "closed True" }, answers);
        Assert.False(m.IsShowingInterstitial);
        Assert.Null(AdsKit.Overlay);
        Assert.Equal(0, AdsKit.Network.LiveAds);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_finishes_and_one_closed_early_is_canceled()
    {
        using var engine = AdsKit.Start();
        var results = new List<RewardResult>();
        AdsManager.Reward(AdPlacement.Game_Reward, results.Add);
        engine.StepUntil(() => AdsKit.Overlay is not null, "rewarded overlay");
        // The ad stays up for 6 seconds here and for 1 second in the second round. Only that time
        // differs, and it turns Finished into Canceled.
        engine.StepSeconds(6);
        AdsKit.Overlay!.PressClose();
        engine.StepUntil(() => results.Count > 0, "rewarded answer");
        Assert.Equal(RewardResult.Type.Finished, results[0].type);

        AdsManager.Reward(AdPlacement.Game_Reward, results.Add);
        engine.StepUntil(() => AdsKit.Overlay is not null, "second rewarded overlay");
        engine.StepSeconds(1);
        AdsKit.Overlay!.PressClose();
        engine.StepUntil(() => results.Count > 1, "second rewarded answer");
        Assert.Equal(RewardResult.Type.Canceled, results[1].type);
        Assert.False(AdsManager.LoadingActive);
        Assert.False(AdsKit.Manager.IsShowingRewardAd);
    }
}
