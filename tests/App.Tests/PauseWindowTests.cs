using System.Globalization;

namespace DigitRun.App.Tests;

/// <summary>The pause in the real window: the in-run button opens the PAUSED popup over the frozen run.</summary>
public class PauseWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-pause-" + Guid.NewGuid().ToString("N"));

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    public void The_pause_button_opens_the_paused_popup_with_its_three_buttons(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, $"pause-{w}x{h}.png");
        // The interface is a 1080x1920 portrait layout fitted into the window; the button's centre is 150 right of the
        // layout's left edge and 170 below its top.
        double s = Math.Min(w / 1080.0, h / 1920.0);
        int x = (int)((w - 1080 * s) / 2 + 150 * s), y = (int)(170 * s);
        string At(int px, int py, int frame) => string.Create(CultureInfo.InvariantCulture, $"{px},{py}@{frame}");
        var r = AppProcess.Run(new[] { "--skip-boot", "--consent-region", "other", "--window", $"{w}x{h}", "--data-dir", _dir,
            "--click", At(w / 2, h * 6 / 10, 40), "--click", At(x, y, 160), "--frames", "230", "--screenshot", shot }.Concat(AppProcess.FixedFrameTime));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);

        int Count(double x0, double x1, double y0, double y1, Func<byte, byte, byte, bool> match) =>
            png.Count((int)(png.Width * x0), (int)(png.Height * y0), (int)(png.Width * x1), (int)(png.Height * y1), match);
        // The popup's purple header, and its green, orange and blue buttons down the middle of the window.
        int purple = Count(0.3, 0.7, 0.25, 0.4, (r, g, b) => b > 220 && r > 100 && r < 150 && g > 70 && g < 115);
        Assert.True(purple > 400, $"no purple PAUSED header ({purple} pixels)");
        int green = Count(0.3, 0.7, 0.35, 0.55, (r, g, b) => g > r + 60 && g > b + 40);
        int orange = Count(0.3, 0.7, 0.45, 0.65, (r, g, b) => r > 220 && g > 110 && g < 160 && b < 90);
        int blue = Count(0.3, 0.7, 0.55, 0.75, (r, g, b) => b > 220 && r < 90 && g > 110 && g < 160);
        Assert.True(green > 400 && orange > 400 && blue > 400, $"buttons missing: green {green}, orange {orange}, blue {blue}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
