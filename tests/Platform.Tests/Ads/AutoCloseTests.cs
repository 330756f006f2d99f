/*
 * Shows one full-screen ad with auto-close on and steps the clock to either side of its closing
 * time, watching the close event and the reward callback.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using DigitRun.Platform.Ads;

public class AutoCloseTests
{
    [Theory]
    [InlineData(AdKind.Interstitial, 2.5, false)]
    [InlineData(AdKind.Rewarded, 6.5, true)]
    public void With_auto_close_a_full_screen_ad_closes_by_itself_a_rewarded_one_only_once_earned(AdKind kind, double closesBy, bool earns)
    {
        using var engine = GameEngine.CreateHeadless();
        engine.App.ReachabilityProbe = static () => true;
        var network = SimulatedAdNetwork.Of(engine);
        // Zero latency means the load needs only a couple of steps, so the timings below count
        // from Show.
        network.Settings = new SimulatedNetworkSettings { latencySeconds = 0, autoCloseSeconds = 2, rewardedSeconds = 5 };
        SimulatedAd? ad = null;
        network.LoadFullScreen(kind, "unit", new AdRequest(), (a, _) => ad = a);
        engine.Step(2);
        bool closed = false, earned = false;
        ad!.OnAdFullScreenContentClosed += () => closed = true;
        ad.Show(_ => earned = true);
        engine.StepSeconds(1.5);
        Assert.False(closed);
        // Steps the remainder up to closesBy: 1 s more for the interstitial, 5 s more for the
        // rewarded ad, whose reward takes 5 s of watching.
        engine.StepSeconds(closesBy - 1.5);
        Assert.True(closed);
        Assert.Equal(earns, earned);
    }
}
