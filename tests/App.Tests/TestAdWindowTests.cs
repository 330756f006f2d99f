/*
 * Launches the app with simulated ads and checks single pixels of its screenshots along with its
 * log. The full-screen test runs the app twice for each kind of ad, once leaving the ad open and
 * once clicking its close button, and compares the same spot in both pictures. The banner test
 * uses the play screen instead and starts the app directly, without the Run helper. Shots and app
 * data share one temporary folder per test case.
 */
namespace DigitRun.App.Tests;

/// <summary>Test ads in the real window: drawn above the game, labelled, and closed by a click on their close button.</summary>
public class TestAdWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-ads-" + Guid.NewGuid().ToString("N"));

    // The close button of a full-screen test ad in the default 540x960 window.
    private const string CloseClick = "465,75@100";

    private AppProcess.Result Run(string kind, string shot, params string[] extra)
    {
        // The folder must exist before the launch because the screenshot goes there; calling this
        // again for the second run does no harm.
        Directory.CreateDirectory(_dir);
        // Over the frame demo, which shows no banner of its own (the play screen's game banner is drawn on top).
        var args = new List<string> { "--open", "FrameDemo", "--ads-show", kind, "--ads-latency", "0.1", "--frames", "130", "--screenshot", shot, "--data-dir", _dir };
        args.AddRange(AppProcess.FixedFrameTime);
        // Extra arguments go last, which lets the second run repeat the first one exactly, with
        // only a click added.
        args.AddRange(extra);
        return AppProcess.Run(args);
    }

    [SkippableTheory]
    [InlineData("interstitial", 255, 176, 32)]
    [InlineData("rewarded", 46, 204, 113)]
    public void A_full_screen_test_ad_covers_the_window_and_its_close_button_closes_it(string kind, int r, int g, int b)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var shown = Path.Combine(_dir, kind + "-shown.png");
        var result = Run(kind, shown);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        var png = PngImage.Read(shown);
        // Multiplied before dividing, since 22 / 100 alone is 0 in integers. In a 540x960 window
        // this is pixel (270, 211).
        var (hr, hg, hb, _) = png[png.Width / 2, png.Height * 22 / 100];
        // Each channel may be off by up to 19, so the interstitial's red of 255 accepts 236 and
        // above. The two header colours differ by far more, so one kind cannot pass for the other.
        Assert.True(Math.Abs(hr - r) < 20 && Math.Abs(hg - g) < 20 && Math.Abs(hb - b) < 20, $"the ad's header is not the {kind} colour: {hr},{hg},{hb}");
        var (cr, cg, cb, _) = png[png.Width * 15 / 100, png.Height * 36 / 100];
        Assert.True(cr > 240 && cg > 240 && cb > 240, $"the ad card is not white: {cr},{cg},{cb}");
        var (dr, dg, db, _) = png[png.Width / 2, png.Height * 95 / 100];
        Assert.True(dr < 40 && dg < 50 && db < 60, $"the game behind the ad is not covered: {dr},{dg},{db}");
        // The log line must be missing here and present after the click; otherwise finding it
        // below would not prove that the click closed the ad.
        Assert.DoesNotContain("close inter. count", result.Stdout);

        var closed = Path.Combine(_dir, kind + "-closed.png");
        result = Run(kind, closed, "--click", CloseClick);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        png = PngImage.Read(closed);
        var (ar, ag, ab, _) = png[png.Width * 15 / 100, png.Height * 36 / 100];
        // The same spot that was white in the first run. One channel at 240 or below is enough to
        // show that the card has gone.
        Assert.False(ar > 240 && ag > 240 && ab > 240, "the ad card is still on screen after its close button was clicked");
        Assert.Contains("close inter. count", result.Stdout);
    }

    [SkippableFact]
    public void The_play_screen_shows_the_game_banner_along_the_bottom_labelled_as_a_test_ad()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "banner.png");
        var result = AppProcess.Run(new[] { "--skip-boot", "--ads-latency", "0.1", "--frames", "120", "--screenshot", shot, "--data-dir", _dir }.Concat(AppProcess.FixedFrameTime));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        var png = PngImage.Read(shot);
        // A white strip across the bottom, with the orange "Test Ad" badge at its left end.
        var (wr, wg, wb, _) = png[png.Width * 70 / 100, png.Height - 12];
        Assert.True(wr > 240 && wg > 240 && wb > 240, $"no white banner strip at the bottom: {wr},{wg},{wb}");
        var (br, bg, bb, _) = png[14, png.Height - 40];
        // Green is bounded on both sides to tell orange from yellow and red, and the blue limit
        // rules out the white strip itself.
        Assert.True(br > 230 && bg > 150 && bg < 200 && bb < 80, $"no orange test-ad badge at the banner's left: {br},{bg},{bb}");
        var (gr, gg, gb, _) = png[png.Width * 70 / 100, png.Height - 120];
        // With the check 12 pixels up, this brackets the strip: at this column it must be white 12
        // pixels from the bottom and no longer white at 120.
        Assert.False(gr > 240 && gg > 240 && gb > 240, "the banner is taller than an adaptive strip");
    }

    public void Dispose()
    {
        // Also covers a skipped test, whose folder was never created: DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
