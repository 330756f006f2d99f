/*
 * Runs the app as a separate process and judges it by its exit code, its log and what it leaves on
 * disk. The first test forces a level on the command line, takes a screenshot at a fixed frame
 * time and checks areas of it by colour. The second seeds a stored level, lets the app choose one
 * itself, then reads the store back. Both work inside a temporary folder that Dispose removes.
 */
namespace DigitRun.App.Tests;

/// <summary>The play screen at each quality level in the real window: the lower levels draw fewer pixels, never a broken picture.</summary>
public class QualityWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every level gets its own folder and no
    /// settings carry over between cases.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-quality-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Samples every second pixel of every second row, so a count stands for about four times as
    /// many real pixels. The thresholds below are in samples: 60 means roughly 240 pixels.
    /// </summary>
    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match) =>
        png.Count(x0, y0, x1, y1, match, step: 2);

    [SkippableTheory]
    [InlineData("VeryLow")]
    [InlineData("Low")]
    [InlineData("High")]
    public void Every_level_shows_the_sky_above_the_road_the_player_with_its_rim_and_a_sharp_interface(string level)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, level + ".png");
        var args = new List<string> { "--skip-boot", "--quality", level, "--frames", "90", "--screenshot", shot, "--data-dir", _dir };
        args.AddRange(AppProcess.FixedFrameTime);
        var r = AppProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Confirms that the app took the requested level before any pixel is judged; otherwise a
        // picture drawn at another level could pass.
        Assert.Contains($"Quality at start: {level} (held)", r.Stdout);
        var png = PngImage.Read(shot);
        int w = png.Width, h = png.Height;
        // The scaled view is upright and opaque: sky (green well above red) at the top, the bluish-violet road low down.
        var (sr, sg, sb, _) = png[w / 2, 5];
        Assert.True(sb > 200 && sg > sr + 60, $"no sky at the top: {sr},{sg},{sb}");
        var (rr, rg, rb, _) = png[w / 4, h * 80 / 100];
        // The green limits keep road and sky apart: green 50 above red passes neither check, since
        // sky needs more than 60 and road less than 40.
        Assert.True(rb > 200 && rg < rr + 40, $"no road low down: {rr},{rg},{rb}");
        // The player's gold rim is its look, kept at every level.
        int rim = Count(png, w * 3 / 10, h * 60 / 100, w * 7 / 10, h * 80 / 100, (cr, cg, cb) => cr > 200 && cg > 130 && cb < 110);
        Assert.True(rim > 60, $"the player has no gold rim ({rim} pixels)");
        // The title is drawn at full size over the view.
        int title = Count(png, w / 5, h * 17 / 100, w * 4 / 5, h * 27 / 100, (cr, cg, cb) => cr > 220 && cg > 160 && cb < 110);
        Assert.True(title > 150, $"no yellow title ({title} pixels)");
    }

    [SkippableFact]
    public void A_launch_starts_at_the_level_the_last_one_chose_and_keeps_the_level_it_chooses()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var settings = Path.Combine(_dir, "settings.db");
        // The store is saved and disposed before the launch, so the app opens a finished file with
        // nothing else holding it.
        using (var store = new DigitRun.Engine.SqlitePrefsStore(settings))
        {
            store.Set(QualityMemory.KEY_QUALITY, DigitRun.Engine.PrefValue.Of((int)Quality.Low));
            store.Save();
        }
        // No --quality here, so the app must start from the stored level and is free to choose
        // another.
        var r = AppProcess.Run(new[] { "--skip-boot", "--frames", "150", "--data-dir", _dir });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("Quality at start: Low", r.Stdout);
        var chosen = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"Set Quality: (\w+), fps:");
        Assert.True(chosen.Success, "no level chosen from the play screen's measurement:\n" + r.Stdout);
        using var after = new DigitRun.Engine.SqlitePrefsStore(settings);
        Assert.True(after.TryGet(QualityMemory.KEY_QUALITY, out var kept));
        // The logged name must parse as a Quality member, and the stored number must be that same
        // member.
        Assert.Equal(Enum.Parse<Quality>(chosen.Groups[1].Value), (Quality)kept.IntValue);
    }

    public void Dispose()
    {
        // A skipped case never creates the folder; the resulting DirectoryNotFoundException is an
        // IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
