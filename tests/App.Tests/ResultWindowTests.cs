using DigitRun.Engine;

namespace DigitRun.App.Tests;

/// <summary>
/// The result screen in the real window, opened over the play screen with --result, on a fixed frame time: the win
/// layout once its buttons are in, the lose layout two seconds into its five-second countdown.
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
            "--screenshot", shot, "--data-dir", _dir }.Concat(AppProcess.FixedFrameTime));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        return PngImage.Read(shot);
    }

    private static void AssertGreen(PngImage png, float x, float y, string what)
    {
        var (r, g, b, _) = png[(int)(png.Width * x), (int)(png.Height * y)];
        Assert.True(g > r + 60 && g > b + 40, $"{what} is not green: {r},{g},{b}");
    }

    private static int Count(PngImage png, double x0, double x1, double y0, double y1, Func<byte, byte, byte, bool> match) =>
        png.Count((int)(png.Width * x0), (int)(png.Height * y0), (int)(png.Width * x1), (int)(png.Height * y1), match);

    /// <summary>The run behind is dimmed: most of a strip down the left edge is dark (a piece of confetti may fly through it).</summary>
    private static void AssertDimmed(PngImage png)
    {
        int dark = 0, all = 0;
        for (int y = png.Height * 40 / 100; y < png.Height * 50 / 100; y++)
        {
            for (int x = 0; x < png.Width * 8 / 100; x++)
            {
                var (r, g, _, _) = png[x, y];
                all++;
                if (r < 110 && g < 110) { dark++; }
            }
        }
        Assert.True(dark * 10 >= all * 7, $"the run behind is not dimmed: {dark} of {all} pixels dark");
    }

    [SkippableFact]
    public void The_win_layout_shows_the_gold_coin_and_the_claim_buttons_over_the_dimmed_run()
    {
        var png = Shot("win", 150);
        // Areas, not single pixels: confetti flies across the coin and the buttons.
        int gold = Count(png, 0.38, 0.62, 0.28, 0.42, (r, g, b) => r > 220 && g > 160 && b < 120);
        Assert.True(gold > 4000, $"no gold coin ({gold} gold pixels)");
        int green = Count(png, 0.2, 0.8, 0.55, 0.62, (r, g, b) => g > r + 60 && g > b + 40);
        Assert.True(green > 6000, $"no green doubled claim ({green} green pixels)");
        int blue = Count(png, 0.33, 0.67, 0.66, 0.71, (r, g, b) => b > 180 && r < 120);
        Assert.True(blue > 2000, $"no blue plain claim ({blue} blue pixels)");
        AssertDimmed(png);
    }

    [SkippableFact]
    public void The_lose_layout_counts_down_in_a_green_ring_above_the_revive_and_the_give_up_link()
    {
        var png = Shot("lose", 120);
        // The ring's green arc on its left side (it empties from the top, clockwise back), the revive below it.
        AssertGreen(png, 0.28f, 0.47f, "the countdown ring");
        AssertGreen(png, 0.78f, 0.725f, "the revive");
        // "No, thanks" has faded in under the revive: white letters on the dimmed run.
        int white = 0;
        for (int y = png.Height * 80 / 100; y < png.Height * 85 / 100; y++)
        {
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 235 && g > 235 && b > 235) { white++; }
            }
        }
        Assert.True(white > 300, $"no give-up link under the revive ({white} white pixels)");
        AssertDimmed(png);
    }

    [SkippableFact]
    public void A_look_at_the_win_layout_leaves_the_save_as_it_was_and_its_claim_leads_to_the_home_screen()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "settings.db");
        const string saved = "{\"moneyOwned\":300,\"stagesPlaying\":4,\"numberConsecutiveLose\":0,\"featureVersion\":\"default\"}";
        using (var store = new SqlitePrefsStore(file))
        {
            store.Set("USER_DATA", PrefValue.Of(saved));
            store.Set("USER_DATA_VERSION", PrefValue.Of(2));
            store.Save();
        }
        var dump = Path.Combine(_dir, "ui.json");
        // The claims are in by frame 150 (see the win layout's picture); the plain claim's middle in a 540x960 window.
        var r = AppProcess.Run(new[] { "--result", "win", "--window", "540x960", "--click", "270,659@160", "--frames", "420",
            "--ui-dump", dump, "--data-dir", _dir }.Concat(AppProcess.FixedFrameTime));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

        using var after = new SqlitePrefsStore(file);
        Assert.True(after.TryGet("USER_DATA", out var record));
        Assert.Equal(saved, record.StringValue);
        Assert.False(after.TryGet("replay_used_total", out _));
        var ui = File.ReadAllText(dump);
        Assert.DoesNotContain("ResultPopupController", ui, StringComparison.Ordinal);
        Assert.Contains("\"path\":\"GamePlayController/Canvas/Home/TapToPlayArea\"", ui.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
