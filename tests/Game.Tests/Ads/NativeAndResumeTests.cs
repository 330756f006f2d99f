/*
 * Covers native ad panels, the ad shown when the game regains focus, and the pause held while a
 * full-screen ad is up. Panels share the one ad held by NativeAdWrapper, so the tests compare ad
 * identity and the network's load count rather than looks alone. The resume tests add a
 * ShowAdOnAppResume component and play a resume by dropping and regaining focus. The tests that
 * check the pause also start the handlers from AdsKit before any ad is shown.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.AdsMediation;

/// <summary>The native ad panel, the resume ad and the pause a full-screen ad holds.</summary>
public class NativeAndResumeTests
{
    private static NativeAdPanel Panel() => NativeAdPanelTemplate.Build(Ui.Canvas("Native", 10), Anchors.Center, new Vector2(900, 420), Vector2.Zero);

    [Fact]
    public void Panels_asking_before_the_ad_loaded_are_all_filled_and_their_views_registered_from_one_load()
    {
        using var engine = AdsKit.Start();
        var first = Panel();
        var second = Panel();
        var gone = Panel();
        engine.Step(1);
        // A panel hides itself while it has no ad and turns visible once it is filled.
        Assert.False(first.Node.activeSelf);
        Assert.Equal(1, AdsKit.Network.LoadsRequested); // three panels, one load
        // Destroyed while the shared load is still running, this panel must be passed over when
        // the ad arrives, without keeping the other two from being filled.
        Node.Destroy(gone.Node);
        engine.StepUntil(() => first.ShownAd is not null, "the native ad");
        var ad = first.ShownAd!;
        Assert.Same(ad, second.ShownAd);
        Assert.Null(gone.ShownAd);
        Assert.True(first.Node.activeSelf);
        Assert.Equal(1f, first._canvasGroup!.alpha);
        Assert.Equal(ad.Headline, first.headLineText!.text);
        Assert.StartsWith("Test Ad", first.headLineText.text, StringComparison.Ordinal);
        Assert.Equal(ad.CallToAction, first.buttonText!.text);
        Assert.Equal(ad.Body, first.bodyText!.text);
        Assert.Same(ad.IconTexture, first.icon!.texture);
        Assert.Equal(SpriteKind.Pixels, first.icon.texture!.kind);
        Assert.Same(ad.ImageTextures[0], first.image!.texture);
        // The network has to know the nodes that display the ad's parts, so filling a panel
        // includes registering its icon, headline and image.
        Assert.Contains(first.icon.Node, ad.RegisteredViews);
        Assert.Contains(first.headLineText.Node, ad.RegisteredViews);
        Assert.Contains(first.image.Node, ad.RegisteredViews);

        // A panel made later gets the held ad at once, without a new load.
        int loads = AdsKit.Network.LoadsRequested;
        // The load count taken just before stays the same, which shows that the held ad is reused
        // and not requested again.
        var later = Panel();
        engine.Step(1);
        Assert.Same(ad, later.ShownAd);
        Assert.Equal(loads, AdsKit.Network.LoadsRequested);
    }

    [Fact]
    public void A_second_native_load_replaces_the_held_ad_and_destroys_the_first()
    {
        using var engine = AdsKit.Start();
        NativeAdWrapper.LoadNativeAd(AdPlacement.Common_Native);
        NativeAdWrapper.LoadNativeAd(AdPlacement.Common_Native); // one load at a time: ignored while the first runs
        engine.StepUntil(() => NativeAdWrapper.nativeAd is not null, "the first native ad");
        Assert.Equal(1, AdsKit.Network.LoadsRequested);
        var first = NativeAdWrapper.nativeAd!;
        NativeAdWrapper.LoadNativeAd(AdPlacement.Common_Native);
        // The wrapper holds the first ad until the new one is in, so the wait is for a different
        // object, not for a non-null one.
        engine.StepUntil(() => NativeAdWrapper.nativeAd != first, "the second native ad");
        Assert.True(first.IsDestroyed);
        // One live ad remains, the second; had the first not been released, the count would be 2.
        Assert.Equal(1, AdsKit.Network.LiveAds);
    }

    [Fact]
    public void Without_connection_the_panel_stays_hidden_and_nothing_loads()
    {
        using var engine = AdsKit.Start();
        // Start makes the reachability probe report a connection, so offline has to be forced
        // here, before the panel is built and asks for an ad.
        DigitRun.Platform.Reachability.ForceOffline = true;
        var panel = Panel();
        engine.StepSeconds(2);
        Assert.False(panel.Node.activeSelf);
        Assert.Equal(0, AdsKit.Network.LoadsRequested);
    }

    /// <summary>
    /// Adds the resume component on a node that is kept across scene loads. It must exist before
    /// focus changes, or the resume goes unnoticed.
    /// </summary>
    private static ShowAdOnAppResume Resume()
    {
        var node = new Node("Resume");
        Node.DontDestroyOnLoad(node);
        return node.AddComponent<ShowAdOnAppResume>();
    }

    [Fact]
    public void A_resume_with_a_ready_ad_takes_the_banner_down_pauses_and_puts_both_back_on_close()
    {
        using var engine = AdsKit.Start();
        AdsKit.Handlers();
        var resume = Resume();
        var m = AdsKit.Manager;
        bool? banner = null, loaded = null;
        m.ShowBanner(AdPlacement.Game_Banner, ok => banner = ok);
        m.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => loaded = ok);
        engine.StepUntil(() => banner.HasValue && loaded.HasValue, "banner and app-open ad");
        // Half speed is used instead of 1 so that restoring the earlier scale can be told apart
        // from resetting it to normal.
        Time.timeScale = 0.5f;

        // Losing focus and getting it back is what the component takes as a resume.
        engine.SetFocus(false);
        engine.SetFocus(true);
        var overlay = AdsKit.WaitForOverlay(engine);
        engine.Step(2);
        Assert.False(m.IsShowingBanner);
        Assert.Equal(0f, Time.timeScale);
        overlay.PressClose();
        engine.StepUntil(() => m.IsShowingBanner, "the banner back");
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(AdPosition.Bottom, m.CurrentShowingBannerTransform!.adPosition);
        // The test makes no further request, so this ad must come from a reload that follows the
        // showing of the first.
        engine.StepUntil(() => m.HasReadyAppOpenAd(AdPlacement.Game_Resume_Open_Ads), "the next app-open ad");
    }

    [Fact]
    public void A_resume_that_shows_nothing_keeps_the_banner_and_asks_for_an_ad()
    {
        using var engine = AdsKit.Start();
        Resume();
        var m = AdsKit.Manager;
        bool? banner = null;
        m.ShowBanner(AdPlacement.Game_Banner, ok => banner = ok);
        engine.StepUntil(() => banner.HasValue, "banner");
        // Taken after the banner is up, so its load is already counted and the resume must add
        // exactly one.
        int loads = AdsKit.Network.LoadsRequested;
        engine.SetFocus(false);
        engine.SetFocus(true);
        engine.Step(2);
        Assert.True(m.IsShowingBanner);
        Assert.Null(AdsKit.Overlay);
        Assert.Equal(loads + 1, AdsKit.Network.LoadsRequested);
    }

    [Fact]
    public void The_resume_right_after_being_told_to_skip_shows_nothing_and_the_next_one_shows()
    {
        using var engine = AdsKit.Start();
        Resume();
        bool? loaded = null;
        AdsKit.Manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => loaded = ok);
        engine.StepUntil(() => loaded.HasValue, "app-open ad");
        // The skip is used up by one resume: the first focus change shows no overlay although an
        // ad is ready, and the second shows it.
        ShowAdOnAppResume.SetNotShowAdOnNextResume();
        engine.SetFocus(false);
        engine.SetFocus(true);
        engine.Step(2);
        Assert.Null(AdsKit.Overlay);
        // A resume skipped on request does not count as one without an ad, so the counter stays 0.
        Assert.Equal(0, ShowAdOnAppResume.resumeCountWithoutAd);
        engine.SetFocus(false);
        engine.SetFocus(true);
        AdsKit.WaitForOverlay(engine);
    }

    [Fact]
    public void An_ad_shown_while_the_game_is_paused_still_closes_and_leaves_the_other_pause_held()
    {
        using var engine = AdsKit.Start();
        AdsKit.Handlers();
        bool? loaded = null, closed = null;
        AdsKit.Manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => loaded = ok);
        engine.StepUntil(() => loaded.HasValue, "app-open ad");
        // Settings already holds a pause when the ad takes its own. Each owner releases only its
        // own hold, so after the close the scale stays 0 until Settings lets go.
        Time.HoldPause(PauseOwner.Settings);
        AdsKit.Manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => closed = ok);
        var overlay = AdsKit.WaitForOverlay(engine);
        engine.Step(2);
        Assert.True(Time.IsPauseHeld(PauseOwner.Ad));
        overlay.PressClose();
        // Time scale is 0 here, so closing must not depend on scaled time or this wait would never
        // end.
        engine.StepUntil(() => closed.HasValue, "close");
        engine.Step(2);
        Assert.True(closed);
        Assert.False(Time.IsPauseHeld(PauseOwner.Ad));
        Assert.True(Time.IsPauseHeld(PauseOwner.Settings));
        Assert.Equal(0f, Time.timeScale);
    }
}
