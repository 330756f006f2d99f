/*
 * Exercises the ad layer on a headless engine against the simulated ad network, in cases where an
 * ad fails, expires, comes late, is replaced or gets no answer. A test starts its engine through
 * AdsKit.Start, whose latency and configure arguments decide how the network behaves, then sends
 * requests whose callbacks write into local lists or variables. Time moves only when the test
 * steps the engine, so the order of requests and steps decides which answer comes first. The
 * counters on AdsKit.Network then tell whether an ad was loaded again, kept or destroyed.
 */
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdMob;
using Quillmoren.AdsMediation;

/// <summary>Small fixtures of the ad flows that used to hang, answer twice, leak or act on the wrong ad.</summary>
public class AdFaultTests
{
    [Fact]
    public void A_rewarded_ad_that_fails_to_open_answers_once_frees_everything_and_tops_the_cache_up()
    {
        // Fill stays at 1, so the load succeeds and only the opening fails; the caller is still
        // told LoadFailed.
        using var engine = AdsKit.Start(configure: n => n.failShow = true);
        var results = new List<RewardResult>();
        AdsManager.Reward(AdPlacement.Game_Reward, results.Add);
        engine.StepUntil(() => results.Count > 0, "the rewarded answer");
        // Two more seconds let a second answer reach the list before Single checks it, and outlast
        // the 0.5 s latency of the load that refills the cache.
        engine.StepSeconds(2);
        Assert.Single(results);
        Assert.Equal(RewardResult.Type.LoadFailed, results[0].type);
        Assert.False(AdsKit.Manager.IsShowingRewardAd);
        Assert.False(AdsKit.Layer.ShowingAds);
        Assert.False(AdsManager.LoadingActive);
        // The failed ad is gone; the one alive is the top-up, waiting in the cache.
        Assert.Equal(1, AdsKit.Network.LiveAds);
        Assert.Equal(1, CacheAdmobAd.EntryCount);
        Assert.True(CacheAdmobAd.HasReadyAd(CacheAdmobAd.AdKindCached.Rewarded, AdPlacement.Game_Reward));
    }

    [Fact]
    public void Each_rewarded_wait_ends_at_its_own_deadline_even_when_a_newer_wait_started()
    {
        // A 60 s latency keeps the load pending for the whole test, so both answers can only come
        // from the waits running out.
        using var engine = AdsKit.Start(latency: 60f);
        var answers = new List<(double at, RewardResult r)>();
        AdsKit.Layer.RequestRewardAd(AdPlacement.Game_Reward, r => answers.Add((Time.realtimeSinceStartup, r)));
        engine.StepSeconds(5);
        AdsKit.Layer.RequestRewardAd(AdPlacement.Game_Reward, r => answers.Add((Time.realtimeSinceStartup, r)));
        // The clock now reaches about 25 s. The first wait began near 0 and ends near 12; the
        // second began near 5 and ends near 17.
        engine.StepSeconds(20);
        Assert.Equal(2, answers.Count);
        // The load is still going (the network answers at 60 s): each caller hears that it is loading.
        Assert.All(answers, a => Assert.Equal(new RewardResult(RewardResult.Type.Loading, "Loading Reward Ad."), a.r));
        // This is a reading of the engine clock, not a duration, so the first request has to come
        // right after the start for the range to hold.
        Assert.InRange(answers[0].at, 11.5, 12.5);
        // The gap equals the 5 s between the two requests. A deadline shared by both waits would
        // give a gap near 0.
        Assert.InRange(answers[1].at - answers[0].at, 4.5, 5.5);
    }

    [Fact]
    public void An_expired_rewarded_ad_is_dropped_and_replaced_instead_of_blocking_the_cache()
    {
        using var engine = AdsKit.Start(configure: n => n.expirySeconds = 10);
        bool? loaded = null;
        AdsKit.Layer.RequestRewardAd(AdPlacement.Game_Reward, r => loaded = r.type == RewardResult.Type.Loaded);
        engine.StepUntil(() => loaded.HasValue, "the first rewarded load");
        // Twelve seconds pass the 10 s expiry, so the cached ad is stale when the reward is asked
        // for.
        engine.StepSeconds(12);
        var results = new List<RewardResult>();
        AdsManager.Reward(AdPlacement.Game_Reward, results.Add);
        // An overlay can only come up here if the stale ad gave way to a fresh load.
        var overlay = AdsKit.WaitForOverlay(engine);
        overlay.PressClose();
        engine.StepUntil(() => results.Count > 0, "the rewarded answer");
        // Canceled means an ad was shown and closed early; a cache blocked by the expired ad could
        // not give this answer.
        Assert.Equal(RewardResult.Type.Canceled, results[0].type);
    }

    [Fact]
    public void An_app_open_show_refused_while_another_ad_is_up_keeps_the_ready_ad()
    {
        using var engine = AdsKit.Start();
        var layer = AdsKit.Layer;
        bool? loaded = null;
        AdsKit.Manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => loaded = ok);
        engine.StepUntil(() => loaded.HasValue, "app-open load");
        // The flag is set by hand to act as another full-screen ad, without having to load and
        // open one.
        layer.showingAds = true;
        bool? shown = null;
        layer.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => shown = ok);
        // No frame is stepped in between, so the refusal must come during the call. The check also
        // fails on null, which proves that the callback ran.
        Assert.False(shown);
        Assert.True(CacheAdmobAd.HasReadyAd(CacheAdmobAd.AdKindCached.AppOpen, AdPlacement.Game_Resume_Open_Ads));
        layer.showingAds = false;
        layer.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => shown = ok);
        AdsKit.WaitForOverlay(engine).PressClose();
        // The refusal left shown at false, so waiting for any value would end at once; only true
        // marks the close of the second show.
        engine.StepUntil(() => shown == true, "app-open close");
    }

    [Fact]
    public void A_held_interstitial_serves_only_its_own_unit_and_its_events_report_its_own_placement()
    {
        using var engine = AdsKit.Start();
        var layer = AdsKit.Layer;
        var opened = new List<int>();
        layer.onInterstitialOpening += p => opened.Add(p);
        var answers = new List<bool>();
        layer.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, answers.Add, false);
        engine.StepUntil(() => answers.Count == 1, "first load");
        int loadsBefore = AdsKit.Network.LoadsRequested;
        layer.RequestInterstitialNoShow(AdPlacement.Replay_Interstitial, answers.Add, false);
        Assert.Equal(loadsBefore, AdsKit.Network.LoadsRequested); // same unit: served by the held ad at once
        layer.RequestInterstitialNoShow(AdPlacement.Splash_Interstitial, answers.Add, false);
        Assert.Equal(loadsBefore + 1, AdsKit.Network.LoadsRequested); // another unit gets its own ad
        engine.StepUntil(() => answers.Count == 3, "splash load");
        Assert.Equal(1, AdsKit.Network.LiveAds); // the replaced ad was destroyed first

        // The held ad now belongs to the splash unit, so this placement needs a load of its own.
        // The Replay request below is then served by that ad, which sets up an ad loaded for one
        // placement and shown for another.
        layer.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, answers.Add, false);
        engine.StepUntil(() => answers.Count == 4, "next-stage load");
        layer.RequestInterstitialNoShow(AdPlacement.Replay_Interstitial, answers.Add, false);
        layer.ShowInterstitial(AdPlacement.Replay_Interstitial, null);
        AdsKit.WaitForOverlay(engine);
        engine.Step(2);
        // 8 is the number the load events report for Next_Level_Interstitial, for which this ad
        // was loaded. The opening event keeps it although Replay was passed to the show.
        Assert.Equal(new[] { 8 }, opened);
    }

    [Fact]
    public void A_late_answer_for_a_replaced_banner_neither_shows_nor_destroys_the_new_one()
    {
        // With 0.5 s of latency, the first banner's answer is due at 0.5 s and the second's, asked
        // for at 0.2 s, at 0.7 s. The checks fall at 0.6 s, between the two, and at 1.0 s, after
        // both.
        using var engine = AdsKit.Start(latency: 0.5f);
        var banners = AdsKit.Layer.Banners;
        var answers = new List<string>();
        banners.ShowBanner(AdPlacement.Game_Banner, BannerTransform.defaultValue, ok => answers.Add($"game {ok}"));
        engine.StepSeconds(0.2);
        banners.ShowBanner(AdPlacement.Win_Banner, BannerTransform.defaultValue, ok => answers.Add($"win {ok}"));
        // Taken right after the second request, this is the replacement; the Same check below
        // proves that the late answer did not swap it out.
        var current = banners.CurrentBanner!;
        engine.StepSeconds(0.4); // the first banner's answer arrives now
        Assert.Equal(AdObjectState.Loading, current.state);
        Assert.False(current.bannerView!.IsVisible);
        engine.StepSeconds(0.4);
        Assert.Equal(AdObjectState.Showing, current.state);
        Assert.True(current.bannerView.IsVisible);
        Assert.Same(current, banners.CurrentBanner);
        // The replaced request is still answered, with false, so its caller is not left waiting.
        Assert.Equal(new[] { "game False", "win True" }, answers);
        Assert.Equal(1, AdsKit.Network.LiveAds);
    }

    [Fact]
    public void An_interstitial_slower_than_its_time_out_answers_false_once_and_its_late_ad_serves_the_next_request()
    {
        // The ad comes at 13 s, one second after the 12 s limit of the caller's wait.
        using var engine = AdsKit.Start(latency: 13f);
        var answers = new List<bool>();
        AdsKit.Manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, answers.Add, showLoading: true);
        // At 12.2 s the wait is over but the network has not answered, so the false comes from the
        // time-out.
        engine.StepSeconds(12.2);
        Assert.Equal(new[] { false }, answers);
        Assert.False(AdsManager.LoadingActive);
        // At 13.7 s the ad has arrived. It must be held without a second call to the first caller,
        // whose answer was already given.
        engine.StepSeconds(1.5);
        Assert.Equal(new[] { false }, answers);
        Assert.True(AdsKit.Layer.Interstitials.HasHeldAd);
        int loads = AdsKit.Network.LoadsRequested;
        AdsKit.Manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, answers.Add);
        engine.Step(2);
        Assert.Equal(new[] { false, true }, answers);
        // An unchanged load count shows that the true came from the held ad and not from a new
        // load.
        Assert.Equal(loads, AdsKit.Network.LoadsRequested);
    }

    [Fact]
    public void The_AdMob_instance_is_the_helper_the_manager_registered()
    {
        using var engine = AdsKit.Start();
        var registered = AdsKit.Manager.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.GoogleAdmob);
        var duplicate = new Node("Duplicate").AddComponent<AdMobManager>();
        engine.Step(1);
        // The duplicate is checked after a frame, and the instance must still be the helper the
        // manager knows. If it moved to the duplicate, callers using AdMobManager.instance would
        // talk to another object than the manager does.
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(registered, AdMobManager.instance);
    }

    [Fact]
    public void Interstitial_loads_raise_their_loaded_and_failed_events()
    {
        using var engine = AdsKit.Start();
        var events = new List<string>();
        AdsKit.Layer.onInterstitialLoaded += p => events.Add($"loaded {p}");
        AdsKit.Layer.onInterstitialFailedToLoad += (p, e) => events.Add($"failed {p} {e.Code}");
        bool? ok = null;
        AdsKit.Manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, r => ok = r);
        engine.StepUntil(() => ok.HasValue, "load");
        // From here loads get no fill, so the next one raises the failed event.
        AdsKit.Network.Settings.SetFillAll(0);
        // The held ad has to be destroyed and its reference cleared; otherwise it would serve the
        // second request without any load, and no failed event would be raised.
        AdsKit.Layer.Interstitials.interstitialAd!.Destroy();
        AdsKit.Layer.Interstitials.interstitialAd = null;
        // Reset to null, or the StepUntil below would end at once on the first load's answer.
        ok = null;
        AdsKit.Manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, r => ok = r);
        engine.StepUntil(() => ok.HasValue, "second load");
        Assert.Equal(new[] { "loaded 8", $"failed 8 {AdError.CodeNoFill}" }, events);
    }

    [Fact]
    public void A_network_that_never_answers_still_gives_every_caller_one_answer_within_the_time_outs()
    {
        using var engine = AdsKit.Start(configure: n => n.neverAnswer = true);
        var m = AdsKit.Manager;
        var answers = new List<string>();
        m.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"banner {ok}"));
        m.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"inter {ok}"));
        m.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answers.Add($"open {ok}"));
        AdsManager.Reward(AdPlacement.Game_Reward, r => answers.Add($"reward {r.type}"));
        NativeAdWrapper.ShowNativeAd(AdPlacement.Common_Native, ad => answers.Add($"native {ad is null}"));
        // Thirty seconds go well past the 12 s waits, so a caller answered twice would show up as
        // an extra entry.
        engine.StepSeconds(30);
        // The answers come in the order their waits end, which is not what is tested; an ordinal
        // sort gives the list a fixed order.
        answers.Sort(StringComparer.Ordinal);
        // The native panel waits hidden for its ad; the others hear once each, the rewarded caller that its ad is
        // still loading: background loads have no time-out of their own, only the callers' waits do.
        Assert.Equal(new[] { "banner False", "inter False", "open False", "reward Loading" }, answers);
        Assert.False(AdsManager.LoadingActive);
        Assert.False(m.IsLoadingInterstitial || m.IsLoadingAppOpenAd || m.IsShowingRewardAd);
        // No time-out ends the native load, so it still counts as loading after 30 s.
        Assert.True(NativeAdWrapper.IsLoading);
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("app-open")]
    [InlineData("native")]
    public void A_background_load_slower_than_the_time_out_goes_on_and_its_ad_is_served_when_it_comes(string kind)
    {
        // The network answers at 14 s, past the 12 s time-out of the callers' waits.
        using var engine = AdsKit.Start(latency: 14f);
        var m = AdsKit.Manager;
        var answers = new List<string>();
        SimulatedNativeAd? native = null;
        switch (kind)
        {
            case "rewarded": m.RequestRewardAd(AdPlacement.Game_Reward, r => answers.Add($"{r.type} {r.message}")); break;
            case "app-open": m.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answers.Add(ok.ToString())); break;
            // The native request has no timed answer: its callback stays silent until the ad is
            // there, so the list is empty when the other two kinds have already been told that the
            // wait is over.
            default: NativeAdWrapper.ShowNativeAd(AdPlacement.Common_Native, ad => { native = ad; answers.Add("native"); }); break;
        }
        engine.StepSeconds(12.6); // the rewarded flow polls its network every 0.3 s
        string waitOver = kind switch { "rewarded" => "Loading Loading Reward Ad.", "app-open" => "False", _ => "" };
        // The rewarded wait can end up to one 0.3 s poll after 12 s, at about 12.3 s, which is
        // still before this check at 12.6 s.
        Assert.Equal(kind == "native" ? Array.Empty<string>() : new[] { waitOver }, answers);
        // No load has been answered yet, so the answers above come from the waits and not from the
        // network.
        Assert.Equal(0, AdsKit.Network.LoadsAnswered);

        // 12.6 + 1.9 = 14.5 s, just past the answer at 14 s.
        engine.StepSeconds(1.9);
        Assert.Equal(1, AdsKit.Network.LoadsAnswered);
        Assert.Equal(1, AdsKit.Network.LiveAds); // the late ad is kept, not destroyed
        switch (kind)
        {
            case "rewarded":
                var results = new List<RewardResult>();
                AdsManager.Reward(AdPlacement.Game_Reward, results.Add);
                AdsKit.WaitForOverlay(engine).PressClose();
                engine.StepUntil(() => results.Count > 0, "the rewarded answer");
                // The overlay is closed at once, before the reward is earned, so Canceled is the
                // expected result of a show that worked.
                Assert.Equal(RewardResult.Type.Canceled, results[0].type);
                break;
            case "app-open":
                Assert.True(CacheAdmobAd.HasReadyAd(CacheAdmobAd.AdKindCached.AppOpen, AdPlacement.Game_Resume_Open_Ads));
                bool? shown = null;
                m.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => shown = ok);
                AdsKit.WaitForOverlay(engine).PressClose();
                engine.StepUntil(() => shown.HasValue, "the app-open close");
                Assert.True(shown);
                break;
            default:
                // The one entry came with the ad itself, so the panel was called a single time.
                Assert.Equal(new[] { "native" }, answers);
                Assert.NotNull(native);
                Assert.False(NativeAdWrapper.IsLoading);
                break;
        }
    }
}
