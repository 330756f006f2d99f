namespace DigitRun.App.Tests;

/// <summary>
/// Gentle changes redrawn in a part of the window only: what the window shows after many such frames is the picture
/// the same frame drawn whole gives, pixel for pixel (read back from the display, not from the frame being drawn).
/// </summary>
public class PartialRedrawWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-parts-" + Guid.NewGuid().ToString("N"));

    [SkippableTheory]
    // The home screen: the breathing call to play, the play circle, the player's idle animation and the steering hand.
    [InlineData("home")]
    // At the multisampled level: the view drawn and resolved inside the part.
    [InlineData("home-high")]
    // The result preview over it: the same pulses under the dimmer, and the result's own.
    [InlineData("result")]
    public void After_hundreds_of_frames_drawn_in_parts_the_window_shows_the_picture_of_the_frame_drawn_whole(string screen)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // The picture is read back from the screen: no other test's window may lie over this one.
        using var screenServer = new PrivateXServer();
        Skip.If(screenServer.Display is null, "no virtual X server (Xvfb) to start");
        Directory.CreateDirectory(_dir);
        var args = new List<string> { "--skip-boot", "--quality", screen == "home-high" ? "High" : "Low" };
        if (screen == "result") { args.AddRange(new[] { "--result", "win" }); }
        args.AddRange(AppProcess.FixedFrameTime);

        // The last frame must be one drawn as a part: a pulse draws every other frame at this clock.
        AppProcess.Result shown = null!;
        int frames = 0;
        string shownShot = "";
        foreach (int n in new[] { 600, 601, 602 })
        {
            shownShot = Path.Combine(_dir, $"shown-{n}.png");
            shown = AppProcess.Run(args.Concat(new[] { "--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shownShot, "--screenshot-shown", "--data-dir", Path.Combine(_dir, "shown-" + n) }), display: screenServer.Display);
            Assert.True(shown.ExitCode == 0, $"exit {shown.ExitCode}\n{shown.Stderr}");
            if (shown.Stdout.Contains("the last frame was drawn as a part", StringComparison.Ordinal)) { frames = n; break; }
        }
        Assert.True(frames > 0, "no run ended on a frame drawn as a part:\n" + shown.Stdout);
        var parts = System.Text.RegularExpressions.Regex.Match(shown.Stdout, @"(\d+) of the (\d+) frames drawn were parts");
        Assert.True(parts.Success, shown.Stdout);
        Assert.True(int.Parse(parts.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 100, parts.Value);

        var wholeShot = Path.Combine(_dir, "whole.png");
        var whole = AppProcess.Run(args.Concat(new[] { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", wholeShot, "--data-dir", Path.Combine(_dir, "whole") }), display: screenServer.Display);
        Assert.True(whole.ExitCode == 0, $"exit {whole.ExitCode}\n{whole.Stderr}");

        var a = PngImage.Read(wholeShot);
        var b = PngImage.Read(shownShot);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0, firstX = -1, firstY = -1;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (r0, g0, b0, _) = a[x, y];
                var (r1, g1, b1, _) = b[x, y];
                if (r0 == r1 && g0 == g1 && b0 == b1) { continue; }
                if (differing++ == 0) { (firstX, firstY) = (x, y); }
            }
        }
        Assert.True(differing == 0, $"{differing} pixels differ from the whole frame, the first at {firstX},{firstY}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
