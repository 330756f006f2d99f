namespace DigitRun.App.Tests;

/// <summary>
/// The result screen in the real window, opened over the play screen with --result. Only the win layout: it waits
/// for the player, while the lose layout's five seconds run out at an unknown frame on a slow software renderer
/// (its timing is tested headless on the manual clock).
/// </summary>
public class ResultWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-result-" + Guid.NewGuid().ToString("N"));

    private PngImage Shot(string layout, int frames)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, layout + ".png");
        var r = AppProcess.Run(new[] { "--result", layout, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", _dir });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        return PngImage.Read(shot);
    }

    private static void AssertGreen(PngImage png, float x, float y, string what)
    {
        var (r, g, b, _) = png[(int)(png.Width * x), (int)(png.Height * y)];
        Assert.True(g > r + 60 && g > b + 40, $"{what} is not green: {r},{g},{b}");
    }

    [SkippableFact]
    public void The_win_layout_shows_the_gold_coin_and_the_claim_buttons_over_the_dimmed_run()
    {
        var png = Shot("win", 150);
        var (cr, cg, cb, _) = png[png.Width * 61 / 100, png.Height * 36 / 100];
        Assert.True(cr > 220 && cg > 160 && cb < 120, $"the coin is not gold: {cr},{cg},{cb}");
        AssertGreen(png, 0.25f, 0.615f, "the doubled claim");
        var (br, bg, bb, _) = png[png.Width / 2, png.Height * 70 / 100];
        Assert.True(bb > 180 && br < 120, $"the plain claim is not blue: {br},{bg},{bb}");
        var (dr, dg, db, _) = png[png.Width * 5 / 100, png.Height * 45 / 100];
        Assert.True(dr < 110 && dg < 110, $"the run behind is not dimmed: {dr},{dg},{db}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
