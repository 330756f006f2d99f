/*
 * Runs full-screen ads from request to close on the simulated network, on the path where the ad
 * loads and opens. Requests go through the manager, the static Reward call or the AdMob layer; the
 * test then finds the overlay, lets it play for a while and presses close. How long it played
 * decides between Finished and Canceled. Results collect in a list per test, so both their order
 * and their number can be checked.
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
        // Loading and showing are separate calls with a callback each. The show must wait for the
        // load's answer, and its own callback comes only when the overlay closes.
        m.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"closed {ok}"));
        engine.Step(2);
        var overlay = AdsKit.Overlay;
        Assert.NotNull(overlay);
        Assert.True(m.IsShowingInterstitial);
        overlay!.PressClose();
        engine.StepUntil(() => answers.Count > 1, "interstitial close");
        // Three more frames give a repeated answer the chance to land before the exact comparison.
        engine.Step(3);
        Assert.Equal(new[] { "loaded True", "closed True" }, answers);
        Assert.False(m.IsShowingInterstitial);
        Assert.Null(AdsKit.Overlay);
        // A closed interstitial is destroyed and no new one is loaded in its place, unlike the
        // rewarded flow, which refills its cache.
        Assert.Equal(0, AdsKit.Network.LiveAds);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_finishes_and_one_closed_early_is_canceled()
    {
        using var engine = AdsKit.Start();
        var results = new List<RewardResult>();
        AdsManager.Reward(AdPlacement.Game_Reward, results.Add);
        engine.StepUntil(() => AdsKit.Overlay is not null, "rewarded overlay");
        // Six seconds are enough to earn the reward, while the one second of the second show below
        // is not.
        engine.StepSeconds(6);
        AdsKit.Overlay!.PressClose();
        engine.StepUntil(() => results.Count > 0, "rewarded answer");
        Assert.Equal(RewardResult.Type.Finished, results[0].type);

        // The second round runs on the same engine, so it also proves that the first left no
        // showing or loading state that would block it.
        AdsManager.Reward(AdPlacement.Game_Reward, results.Add);
        engine.StepUntil(() => AdsKit.Overlay is not null, "second rewarded overlay");
        engine.StepSeconds(1);
        AdsKit.Overlay!.PressClose();
        engine.StepUntil(() => results.Count > 1, "second rewarded answer");
        Assert.Equal(RewardResult.Type.Canceled, results[1].type);
        Assert.False(AdsManager.LoadingActive);
        Assert.False(AdsKit.Manager.IsShowingRewardAd);
    }

    [Fact]
    public void A_rewarded_interstitial_requested_and_shown_at_once_answers_once_per_show()
    {
        using var engine = AdsKit.Start();
        var layer = AdsKit.Layer;
        var results = new List<RewardResult>();
        // No unit is configured for the rewarded-interstitial placement: the lookup's error is the answer.
        layer.RequestInterstitialRewardedAndShow(AdPlacement.RewardedInterstitial, results.Add);
        // No frame is stepped before this check: the missing unit is reported during the call, and
        // nothing is loaded.
        Assert.Equal(new[] { new RewardResult(RewardResult.Type.LoadFailed, "Admob: Placement 5's ID is not provided.") }, results);

        // A placement with a unit loads one and shows it as soon as it came.
        layer.RequestInterstitialRewardedAndShow(AdPlacement.Game_Reward, results.Add);
        var overlay = AdsKit.WaitForOverlay(engine);
        // Waiting for the overlay's own Earned flag ties the close to the reward and not to a
        // guessed number of seconds.
        engine.StepUntil(() => overlay.Earned, "the reward", 60 * 6);
        overlay.PressClose();
        engine.StepUntil(() => results.Count > 1, "the answer");
        engine.StepSeconds(1);
        Assert.Equal(new RewardResult(RewardResult.Type.Finished, ""), results[1]);

        layer.RequestInterstitialRewardedAndShow(AdPlacement.Game_Reward, results.Add);
        AdsKit.WaitForOverlay(engine).PressClose();
        engine.StepUntil(() => results.Count > 2, "the second answer");
        engine.StepSeconds(1);
        // Three requests must give three answers; the extra second before this would let a
        // repeated one in.
        Assert.Equal(3, results.Count);
        Assert.Equal(RewardResult.Type.Canceled, results[2].type);
        // Both shown ads are gone, so this flow does not refill a cache after closing.
        Assert.Equal(0, AdsKit.Network.LiveAds);
    }
}
