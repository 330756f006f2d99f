using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

/// <summary>The win screen's rectangle banner: shown only while its screen wants it, however late its load ends.</summary>
public class AdditionBannerTests
{
    private static AdditionBanner.BannerInfo Record() => AdditionBanner.Instance.allBanner.Single(b => b.type == AdPlacement.Win_Banner);

    [Fact]
    public void A_rectangle_that_loads_after_its_screen_closed_stays_hidden_and_is_shown_at_once_the_next_time()
    {
        using var engine = AdsKit.Start(latency: 4f);
        var banners = AdditionBanner.Instance;
        banners.initialize = true;
        banners.ShowBanner(AdditionBanner.WinBanner());
        engine.StepSeconds(1);
        banners.HideBanner(AdPlacement.Win_Banner); // the player claimed before the ad came
        engine.StepSeconds(3.5);
        var record = Record();
        Assert.True(record.bannerView!.IsLoaded);
        Assert.False(record.bannerView.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Ready2Show, record.state);
        Assert.Empty(AdOverlayCanvas.ShownRects());

        int loads = AdsKit.Network.LoadsRequested;
        banners.ShowBanner(AdditionBanner.WinBanner()); // the next win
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
        banners.ShowBanner(AdditionBanner.WinBanner());
        engine.StepSeconds(3.5);
        Assert.Equal(1, AdsKit.Network.LoadsRequested);
        Assert.True(Record().bannerView!.IsVisible);
        Assert.Equal(AdditionBanner.BannerState.Showing, Record().state);
    }
}
