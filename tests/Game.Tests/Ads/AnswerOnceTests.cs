/*
 * Checks the callback contract of the ads layer under good, slow, failing and silent networks. One
 * theory sends the request kinds at once and counts the answers by name; the other tests check
 * which thread the answers arrive on and that repeated use leaves nothing behind. They run on the
 * simulated network from AdsKit, whose callbacks come from a worker thread and reach the game
 * through engine steps, so the tests step the engine and close overlays until the answers are in.
 */
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

/// <summary>Every request kind answers its caller exactly once, whatever the network does.</summary>
public class AnswerOnceTests
{
    /// <summary>
    /// Yields 3 fill rates times 3 latencies, which is 9 rows, plus one row where showing fails and
    /// one where the network never answers, 11 in all. The columns follow the theory's parameters:
    /// fill, latency, failShow, neverAnswer.
    /// </summary>
    public static IEnumerable<object[]> Networks()
    {
        foreach (float fill in new[] { 0f, 0.5f, 1f })
        {
            foreach (float latency in new[] { 0f, 0.3f, 20f })
            {
                yield return new object[] { fill, latency, false, false };
            }
        }
        yield return new object[] { 1f, 0.2f, true, false };
        yield return new object[] { 1f, 0.2f, false, true };
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void Each_request_answers_exactly_once(float fill, float latency, bool failShow, bool neverAnswer)
    {
        // The rewarded ad is cut to 1 second so that the one-second steps below can outlast it.
        using var engine = AdsKit.Start(latency, fill, n => { n.failShow = failShow; n.neverAnswer = neverAnswer; n.rewardedSeconds = 1; });
        var m = AdsKit.Manager;
        var counts = new Dictionary<string, int>();
        // A name not seen yet counts as 0, so the first answer stores 1 and a repeat stores 2,
        // which the final check reports by name.
        void Count(string what) => counts[what] = counts.GetValueOrDefault(what) + 1;

        m.ShowBanner(AdPlacement.Game_Banner, _ => Count("banner"));
        m.ShowBanner(AdPlacement.Game_Banner, _ => Count("banner again"));
        m.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, _ => Count("inter load"), showLoading: true);
        m.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, _ => Count("open load"));
        AdsManager.Reward(AdPlacement.Game_Reward, _ => Count("reward"));
        m.RequestRewardAd(AdPlacement.Game_Reward, _ => Count("reward load"));
        m.RequestInterstitialRewardedNoShow(AdPlacement.RewardedInterstitial, _ => Count("rewarded inter"));
        // Close whatever shows, a few times over, until every caller heard.
        for (int i = 0; i < 40 && counts.Count < 7; i++)
        {
            // Seven requests were made above, so the loop ends once seven names are present, or
            // after 40 simulated seconds if some caller never hears.
            engine.StepSeconds(1);
            AdsKit.Overlay?.PressClose();
        }
        // The shows wait until the loads have had their time to answer. They add two names, which
        // raises the target from 7 to 9, and they must answer even when the load brought no ad.
        m.ShowInterstitial(AdPlacement.Next_Level_Interstitial, _ => Count("inter show"));
        m.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, _ => Count("open show"));
        for (int i = 0; i < 20 && counts.Count < 9; i++)
        {
            engine.StepSeconds(1);
            AdsKit.Overlay?.PressClose();
        }
        // Another 15 seconds pass so that a timeout or late network reply that would answer a
        // second time is caught.
        engine.StepSeconds(15);

        // The names are compared first, because a request that never answered has no entry and
        // would slip through the count check below.
        Assert.Equal(new[] { "banner", "banner again", "inter load", "inter show", "open load", "open show", "reward", "reward load", "rewarded inter" },
            counts.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(counts, kv => Assert.True(kv.Value == 1, $"{kv.Key} answered {kv.Value} times"));
        Assert.False(AdsManager.LoadingActive);
    }

    [Fact]
    public void Network_answers_come_from_its_worker_thread_and_the_game_hears_them_on_the_main_thread()
    {
        using var engine = AdsKit.Start();
        int main = Environment.CurrentManagedThreadId;
        var networkThreads = new HashSet<int>();
        var gameThreads = new HashSet<int>();
        // This load goes straight to the network, past the manager, so its callback records the
        // raw thread the network answers on.
        AdsKit.Network.LoadFullScreen(AdKind.Interstitial, "unit-inter", new AdRequest(), (_, _) => networkThreads.Add(Environment.CurrentManagedThreadId));
        var layer = AdsKit.Layer;
        layer.onInterstitialLoaded += _ => gameThreads.Add(Environment.CurrentManagedThreadId);
        layer.onInterstitialOpening += _ => gameThreads.Add(Environment.CurrentManagedThreadId);
        layer.onInterstitialPaidEvent += (_, _) => gameThreads.Add(Environment.CurrentManagedThreadId);
        layer.onInterstitialClosed += _ => gameThreads.Add(Environment.CurrentManagedThreadId);
        bool? loaded = null, closed = null;
        AdsKit.Manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => { loaded = ok; gameThreads.Add(Environment.CurrentManagedThreadId); });
        engine.StepUntil(() => loaded.HasValue, "load");
        AdsKit.Manager.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => { closed = ok; gameThreads.Add(Environment.CurrentManagedThreadId); });
        AdsKit.WaitForOverlay(engine).PressClose();
        engine.StepUntil(() => closed.HasValue, "close");

        // Each set must hold exactly one thread id: the worker's for the direct load, the main
        // thread's for the layer events and manager callbacks.
        Assert.Equal(new[] { AdsKit.Network.WorkerThreadId }, networkThreads);
        Assert.NotEqual(main, AdsKit.Network.WorkerThreadId);
        Assert.Equal(new[] { main }, gameThreads);
    }

    [Fact]
    public void A_thousand_load_show_close_cycles_leave_no_ad_overlay_or_queued_work_behind()
    {
        using var engine = AdsKit.Start(latency: 0f);
        var m = AdsKit.Manager;
        int closed = 0;
        for (int i = 0; i < 1000; i++)
        {
            bool? loaded = null;
            m.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => loaded = ok);
            engine.StepUntil(() => loaded.HasValue, "load", 20);
            // The counter runs across cycles, so cycle i waits for i + 1: the first waits for 1,
            // the last for 1000. A double answer would overshoot the awaited value or the final
            // total.
            m.ShowInterstitial(AdPlacement.Next_Level_Interstitial, _ => closed++);
            AdsKit.WaitForOverlay(engine).PressClose();
            engine.StepUntil(() => closed == i + 1, "close", 20);
        }
        // A few steps let clean-up from the last close finish before the counts are read. With
        // 1000 cycles, a leak of one item per cycle would show as 1000 rather than 0.
        engine.Step(3);
        Assert.Equal(1000, closed);
        Assert.Equal(0, AdsKit.Network.LiveAds);
        Assert.Equal(0, AdsKit.Network.LiveOverlays);
        Assert.Equal(0, AdOverlayCanvas.ChildCount);
        Assert.Equal(0, AdsKit.Network.PendingAnswers);
        Assert.Equal(0, engine.Dispatcher.Pending);
        Assert.Equal(0, engine.Routines.Count);
    }
}
