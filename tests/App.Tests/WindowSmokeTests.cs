namespace DigitRun.App.Tests;

/// <summary>Runs the real window for a couple of seconds (CI provides a virtual display; skipped without one).</summary>
public class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-smoke-" + Guid.NewGuid().ToString("N"));

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_runs_its_frames_and_saves_a_real_screenshot(bool showcase)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "shot.png");
        var args = new List<string> { "--skip-boot", "--frames", "120", "--screenshot", shot, "--data-dir", _dir };
        if (showcase) { args.Insert(0, "--showcase"); }
        var r = AppProcess.Run(args);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A lit, fogged 3D scene or a drawn UI has many colours; a blank or failed frame has one or two.
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
        var (r0, g0, b0, _) = png[png.Width / 2, 2];
        Assert.True(b0 > r0 && b0 > 150, $"sky at the top is not blue: {r0},{g0},{b0}");
        Assert.True(File.Exists(Path.Combine(_dir, "settings.db")), "the settings store was not opened in --data-dir");
        if (showcase)
        {
            // The lit pink hero block stands in the lower middle of the 3D view.
            var (hr, hg, hb, _) = png[png.Width / 2, png.Height * 73 / 100];
            Assert.True(hr > 150 && hr > hg + 60 && hr > hb + 30, $"no hero where the 3D view puts it: {hr},{hg},{hb}");
        }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_one_clear_error_and_exit_1()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display");
        // /proc refuses new files (even for root), as an unwritable drive would; its folder exists, so the run goes ahead.
        var r = AppProcess.Run(new[] { "--frames", "3", "--screenshot", "/proc/digitrun-shot.png", "--data-dir", _dir });

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("could not write the screenshot /proc/digitrun-shot.png", r.Stderr);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
