/*
 * Starts the App with a yes/no popup open, saves the picture of its last frame and samples three
 * points placed by percentage of the picture's size: the white window body, the dimmed screen
 * below it and the green yes button. The colours are tested as ranges, not exact values.
 */
namespace DigitRun.App.Tests;

/// <summary>The frame demo in the real window: a popup opened with --open is drawn over the dimmed demo screen.</summary>
public class FrameDemoWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-frame-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void A_yes_no_popup_is_drawn_over_the_dimmed_demo()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "popup.png");
        var r = AppProcess.Run(new[] { "--open", "Popup:YES_NO", "--frames", "90", "--screenshot", shot, "--data-dir", _dir });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);
        var (br, bg, bb, _) = png[png.Width * 15 / 100, png.Height * 42 / 100];
        Assert.True(br > 240 && bg > 240 && bb > 240, $"the window body is not white: {br},{bg},{bb}");
        var (dr, dg, db, _) = png[png.Width / 2, png.Height * 95 / 100];
        Assert.True(db < 190 && dr < 60, $"the screen below the popup is not dimmed: {dr},{dg},{db}");
        var (yr, yg, yb, _) = png[png.Width * 20 / 100, png.Height * 67 / 100];
        Assert.True(yg > yr + 60 && yg > yb + 40, $"the yes button is not green: {yr},{yg},{yb}");
    }

    public void Dispose()
    {
        // When the test is skipped the folder was never created; the DirectoryNotFoundException
        // from Delete is an IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
