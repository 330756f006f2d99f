/*
 * Checks the life of the win screen's rectangle banner: one record per placement, whose view is
 * loaded once and then hidden or shown again. ShowBanner and HideBanner state what the screen
 * wants, while the load ends later on the stepped clock, and the record's state has to reconcile
 * the two. The tests set the initialize flag themselves, because ShowBanner does nothing before it
 * is set. They compare the network's load count before and after a call to tell a reused view from
 * a new load.
 */
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

/// <summary>The win screen's rectangle banner: shown only while its screen wants it, however late its load ends.</summary>
public class AdditionBannerTests
{
    /// <summary>
    /// Single throws when there is no record for the placement or more than one, so calling this
    /// also checks that repeated shows did not add a second record.
    /// </summary>
    private static AdditionBanner.BannerInfo Record() => AdditionBanner.Instance.allBanner.Single(b => b.type == AdPlacement.Win_Banner);

    [Fact]
    public void A_rectangle_that_loads_after_its_screen_closed_stays_hidden_and_is_shown_at_once_the_next_time()
    {
        // Four seconds of latency leave room to hide the banner at 1 s, while its load is still
        // pending.
        using var engine = AdsKit.Start(latency: 4f);
        var banners = AdditionBanner.Instance;
        banners.initialize = true;
        banners.ShowBanner(AdditionBanner.WinBanner());
        engine.StepSeconds(1);
        banners.HideBanner(AdPlacement.Win_Banner); // the player claimed before the ad came
        // The clock reaches 4.5 s, past the answer at 4 s, so the load has ended with nobody
        // wanting the banner.
        engine.StepSeconds(3.5);
        var record = Record();
        Assert.True(record.bannerView!.IsLoaded);
        Assert.False(record.bannerView.IsVisible);
        // Ready2Show is the state of a loaded but hidden banner; the next show relies on it to
        // skip the load.
        Assert.Equal(AdditionBanner.BannerState.Ready2Show, record.state);
        Assert.Empty(AdOverlayCanvas.ShownRects());

        int loads = AdsKit.Network.LoadsRequested;
        banners.ShowBanner(AdditionBanner.WinBanner()); // the next win
        // Nothing is stepped since the call, so the loaded view must become visible during it.
        Assert.True(record.bannerView.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Showing, record.state);
        Assert.Equal(loads, AdsKit.Network.LoadsRequested);
        Assert.Equal(1, AdsKit.Network.LiveAds);
    }

    [Fact]
    public void A_rectangle_asked_again_while_it_loads_is_loaded_once_and_shown_when_it_came()
    {
        using var engine = AdsKit.Start(latency: 4f);
        var banners = AdditionBanner.Instance;
        banners.initialize = true;
        banners.ShowBanner(AdditionBanner.WinBanner());
        engine.StepSeconds(1);
        banners.HideBanner(AdPlacement.Win_Banner);
        // Asking again during the load must only renew the wish to show. The hide before it would
        // otherwise leave the banner hidden when the ad comes.
        banners.ShowBanner(AdditionBanner.WinBanner());
        engine.StepSeconds(3.5);
        // One load in total covers both requests.
        Assert.Equal(1, AdsKit.Network.LoadsRequested);
        Assert.True(Record().bannerView!.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Showing, Record().state);
    }

    [Fact]
    public void The_win_banner_loads_once_shows_at_the_bottom_and_hiding_and_showing_again_loads_nothing()
    {
        using var engine = AdsKit.Start(latency: 0.5f);
        var banners = AdditionBanner.Instance;
        int loads = AdsKit.Network.LoadsRequested;

        // Before the start-up marks it ready nothing is asked for.
        banners.ShowBanner(AdditionBanner.WinBanner());
        // The early call is dropped and not queued: it leaves no record, so the screen has to ask
        // again once the flag is set.
        Assert.Empty(banners.allBanner);
        Assert.Equal(loads, AdsKit.Network.LoadsRequested);

        banners.initialize = true;
        banners.ShowBanner(AdditionBanner.WinBanner());
        var record = Record();
        var view = record.bannerView!;
        Assert.Equal(loads + 1, AdsKit.Network.LoadsRequested);
        Assert.Equal(AdSize.MediumRectangle, view.Size);
        Assert.Equal(AdViewPosition.Bottom, view.Position);
        // The view exists from the request on, but stays hidden until its ad has come.
        Assert.False(view.IsVisible);
        engine.StepSeconds(0.7);
        Assert.True(view.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Showing, record.state);

        // Shown again while showing: one record, one view, no second load.
        banners.ShowBanner(AdditionBanner.WinBanner());
        Assert.Same(view, Record().bannerView);
        Assert.Equal(loads + 1, AdsKit.Network.LoadsRequested);

        // Hiding keeps the view and its ad, which is why the show that follows needs no load.
        banners.HideBanner(AdPlacement.Win_Banner);
        Assert.False(view.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Ready2Show, record.state);
        banners.ShowBanner(AdditionBanner.WinBanner());
        Assert.True(view.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Showing, record.state);
        Assert.Equal(loads + 1, AdsKit.Network.LoadsRequested);
    }

    [Fact]
    public void A_failed_load_leaves_the_banner_to_be_asked_for_again_with_a_new_view_and_the_old_one_destroyed()
    {
        // configure runs after the general fill is set, so only the banner fill drops to 0.
        using var engine = AdsKit.Start(latency: 0.2f, configure: n => n.fillBanner = 0f);
        var banners = AdditionBanner.Instance;
        banners.initialize = true;
        banners.ShowBanner(AdditionBanner.WinBanner());
        var failed = Record().bannerView!;
        engine.StepSeconds(0.4);
        // A failure puts the state back to Unset, which lets the next ShowBanner load again.
        Assert.Equal(AdditionBanner.BannerState.Unset, Record().state);
        Assert.False(failed.IsVisible);

        // The running network reads the changed setting, so the second load succeeds on the same
        // engine.
        AdsKit.Network.Settings.fillBanner = 1f;
        banners.ShowBanner(AdditionBanner.WinBanner());
        engine.StepSeconds(0.4);

        // The record is fetched again and must hold a new view; the failed one has to be
        // destroyed, or it would be left behind.
        var record = Record();
        Assert.NotSame(failed, record.bannerView);
        Assert.True(failed.IsDestroyed);
        Assert.True(record.bannerView!.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Showing, record.state);
    }
}
