using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace DigitRun.App.Tests;

/// <summary>The play screen in the real window: its home screen, a run under autoplay, and progress that a kill cannot take back.</summary>
public class PlayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-play-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// How long an autoplayed launch gets to store its first win: some 20 s alone, but the game's clock moves at most a
    /// third of a second a frame, and with a dozen windows drawing through one virtual display on a loaded machine a
    /// frame takes longer than that, so the game itself then runs slower than the wall clock. A wait for what comes.
    /// </summary>
    private static readonly TimeSpan WinWait = TimeSpan.FromSeconds(300);

    private PngImage Shot(string name, params string[] extra)
    {
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--skip-boot", "--screenshot", shot, "--data-dir", _dir };
        args.AddRange(extra);
        var r = AppProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        return PngImage.Read(shot);
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match) =>
        png.Count(x0, y0, x1, y1, match, step: 2);

    [SkippableFact]
    public void The_App_opens_on_the_home_screen_with_its_title_and_the_road()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var png = Shot("home", "--frames", "90", "--ui-dump", Path.Combine(_dir, "home-ui.json"));
        Assert.Contains("TapToPlayArea", File.ReadAllText(Path.Combine(_dir, "home-ui.json")));
        int w = png.Width, h = png.Height;
        // The yellow title across the upper middle, the white "TAP TO PLAY" call below the middle, the road around them.
        int title = Count(png, w / 5, h * 17 / 100, w * 4 / 5, h * 27 / 100, (r, g, b) => r > 220 && g > 160 && b < 110);
        Assert.True(title > 150, $"no yellow title ({title} pixels)");
        int call = Count(png, w / 5, h * 55 / 100, w * 4 / 5, h * 62 / 100, (r, g, b) => r > 235 && g > 235 && b > 235);
        Assert.True(call > 150, $"no tap-to-play call ({call} pixels)");
        var (sr, sg, sb, _) = png[w / 2, 3];
        Assert.True(sb > 180 && sb > sr + 40, $"no sky at the top: {sr},{sg},{sb}");
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
    }

    [SkippableFact]
    public void With_autoplay_the_run_starts_by_itself_and_the_home_screen_gives_way_to_the_in_run_bar()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var dump = Path.Combine(_dir, "run-ui.json");
        // 150 frames of a fixed 1/60 s: two and a half seconds of game time, past the autoplay tap and well short of the
        // first stage's end, however slowly the machine draws them.
        var args = new List<string> { "--autoplay", "--frames", "150", "--ui-dump", dump };
        args.AddRange(AppProcess.FixedFrameTime);
        var png = Shot("run", args.ToArray());
        int w = png.Width, h = png.Height;
        // The home screen's tap area is gone, and no result screen has opened.
        var ui = File.ReadAllText(dump);
        Assert.DoesNotContain("TapToPlayArea", ui);
        Assert.DoesNotContain("ResultPopupController", ui);
        Assert.Contains("\"elements\"", ui);
        // The dark level and progress bar along the top.
        int bar = Count(png, w / 5, h * 7 / 100, w * 4 / 5, h * 11 / 100, (r, g, b) => r < 110 && g < 110 && b < 150);
        Assert.True(bar > 100, $"no in-run bar at the top ({bar} dark pixels)");
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
    }

    [SkippableFact]
    public void A_kill_after_a_win_keeps_the_next_stage_in_the_settings_file()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in new[] { "--autoplay", "--consent-region", "other", "--data-dir", _dir }) { psi.ArgumentList.Add(a); }
        psi.Environment["XDG_DATA_HOME"] = _dir;
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var db = Path.Combine(_dir, "settings.db");
        int stage = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            // Killed the moment the win's stage is in the file: the result screen has not even opened yet.
            while (watch.Elapsed < WinWait && !p.HasExited && (stage = StoredStage(db)) < 2) { Thread.Sleep(50); }
        }
        finally
        {
            if (!p.HasExited) { p.Kill(); }
            p.WaitForExit(10000);
        }
        Assert.True(stage >= 2, $"no win was stored within {watch.Elapsed.TotalSeconds:0} s\n{(stderr.Wait(5000) ? stderr.Result : "")}");
        Assert.Equal(stage, StoredStage(db));
    }

    [SkippableFact]
    public void A_kill_the_moment_the_settings_file_appears_does_not_stop_the_next_launch_from_saving()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var db = Path.Combine(_dir, "settings.db");
        using (var first = StartAutoplay())
        {
            var watch = Stopwatch.StartNew();
            try
            {
                while (!File.Exists(db) && !first.HasExited && watch.Elapsed < WinWait) { Thread.Sleep(1); }
            }
            finally
            {
                if (!first.HasExited) { first.Kill(); }
                first.WaitForExit(10000);
            }
        }
        Assert.True(File.Exists(db), "the first launch made no settings file");
        long leftBytes = new FileInfo(db).Length;

        // The next launch plays until a win is in the file, and is killed there too.
        using (var second = StartAutoplay())
        {
            var watch = Stopwatch.StartNew();
            try
            {
                while (watch.Elapsed < WinWait && !second.HasExited && StoredStage(db) < 2) { Thread.Sleep(50); }
            }
            finally
            {
                if (!second.HasExited) { second.Kill(); }
                second.WaitForExit(10000);
            }
        }
        using var engine = DigitRun.Engine.GameEngine.CreateHeadless(new DigitRun.Engine.EngineOptions { LogToConsole = false });
        using var store = new DigitRun.Engine.SqlitePrefsStore(db);
        Assert.Null(store.MovedAsidePath);
        Assert.True(store.TryGet("USER_DATA", out var record), $"no progress stored after the first launch left {leftBytes} bytes\n{LastStderr()}");
        var progress = System.Text.Json.JsonDocument.Parse(record.StringValue!).RootElement;
        Assert.True(progress.GetProperty("stagesPlaying").GetInt32() >= 2, $"{record.StringValue}\n{LastStderr()}");
        Assert.True(progress.GetProperty("moneyOwned").GetInt32() > 0, record.StringValue);
    }

    private Process StartAutoplay()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in new[] { "--autoplay", "--consent-region", "other", "--data-dir", _dir }) { psi.ArgumentList.Add(a); }
        psi.Environment["XDG_DATA_HOME"] = _dir;
        var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _lastStderr = p.StandardError.ReadToEndAsync();
        return p;
    }

    private Task<string>? _lastStderr;

    /// <summary>What the last launch wrote to stderr (after it ended), for a failure's message.</summary>
    private string LastStderr() => _lastStderr is { } t && t.Wait(5000) ? t.Result : "";

    private static int StoredStage(string db)
    {
        if (!File.Exists(db)) { return 0; }
        try
        {
            using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'USER_DATA'";
            var text = cmd.ExecuteScalar() as string ?? "";
            var m = Regex.Match(text, "\"stagesPlaying\":(\\d+)");
            return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }
        catch (SqliteException) { return 0; }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
