/*
 * Launches the app as a real process several times over one data folder and checks that a later
 * run's window follows what an earlier run stored. RunApp does a run and fails the test on a bad
 * exit code; ShotSize then measures the window through its screenshot, while Stored and Store read
 * and overwrite the placement row in settings.db between runs. A run must come before Store, since
 * that row has to exist. xUnit builds a new instance per test case, so the runs of one case share
 * the folder but separate cases do not.
 */
using Microsoft.Data.Sqlite;

namespace DigitRun.App.Tests;

/// <summary>The real window keeps its size, place and full screen between runs (a shared --data-dir plays the user's data folder).</summary>
public class WindowStateWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-winstate-" + Guid.NewGuid().ToString("N"));

    public WindowStateWindowTests() => Directory.CreateDirectory(_dir);

    private AppProcess.Result RunApp(string shot, params string[] extra)
    {
        var args = new List<string> { "--skip-boot", "--frames", "20", "--screenshot", Path.Combine(_dir, shot), "--data-dir", _dir };
        args.AddRange(extra);
        var r = AppProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        return r;
    }

    private (int, int) ShotSize(string shot)
    {
        var png = PngImage.Read(Path.Combine(_dir, shot));
        return (png.Width, png.Height);
    }

    [SkippableFact]
    public void A_resized_window_comes_back_the_same_size_and_full_screen_comes_back_full_screen()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        RunApp("first.png", "--window", "800x600");
        Assert.Equal((800, 600), ShotSize("first.png"));
        // No --window here, so 800x600 can only come from the stored placement; the default would
        // give 540x960.
        RunApp("second.png");
        Assert.Equal((800, 600), ShotSize("second.png"));

        RunApp("full.png", "--fullscreen");
        var full = ShotSize("full.png");
        // The display itself has to be larger than 800x600 both ways, or full screen could not be
        // told from the stored window.
        Assert.True(full.Item1 > 800 && full.Item2 > 600, $"full screen drew only {full}");
        RunApp("full-again.png");
        Assert.Equal(full, ShotSize("full-again.png"));
    }

    [SkippableTheory]
    [InlineData("{\"x\":90000,\"y\":90000,\"width\":700,\"height\":500,\"fullscreen\":true}", "off every monitor")]
    [InlineData("{\"x\":10,\"y\":", "damaged")]
    public void A_stored_place_off_screen_or_damaged_opens_the_default_window_with_one_warning(string stored, string warning)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        RunApp("make.png", "--window", "700x600");
        Store(stored);
        var r = RunApp("after.png");
        // The 540x960 default differs from the stored 700x500 and from the first run's 700x600, so
        // neither was used.
        Assert.Equal((540, 960), ShotSize("after.png"));
        var output = r.Stdout + r.Stderr;
        Assert.Equal(1, CountOf(output, warning));
        // The fresh placement was stored over the bad one, so the next run is quiet.
        var again = RunApp("quiet.png");
        Assert.Equal(0, CountOf(again.Stdout + again.Stderr, warning));
    }

    [SkippableFact]
    public void A_stored_place_on_screen_is_where_the_window_opens()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        RunApp("make.png", "--window", "640x600");
        Store("{\"x\":37,\"y\":52,\"width\":700,\"height\":600,\"fullscreen\":false}");
        RunApp("placed.png");
        Assert.Equal((700, 600), ShotSize("placed.png"));
        // The run stores where its window was: the place it was given, not where the desktop would have put it.
        Assert.Equal("{\"x\":37,\"y\":52,\"width\":700,\"height\":600,\"fullscreen\":false}", Stored());
    }

    private string Stored()
    {
        // Pooling is off so that disposing the connection closes the file, rather than leaving a
        // handle open while the app runs again or the folder is deleted.
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, "settings.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'window_state'";
        return (string)cmd.ExecuteScalar()!;
    }

    private void Store(string value)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, "settings.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE prefs SET value = $v WHERE key = 'window_state'";
        cmd.Parameters.AddWithValue("$v", value);
        // An UPDATE that finds no row succeeds with 0, so without this check the next run could be
        // tested against unchanged data.
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) { n++; }
        return n;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
