/*
 * Starts the built App as a child process and judges it from outside, by its exit code, output,
 * data files and screenshots. Run launches it for 60 frames against a temporary data folder; Lines
 * then parses the JSON lines left there and Names picks out one kind. xUnit makes a new instance
 * for each test, so tests do not share a folder, but runs within one test do.
 */
using System.Text.Json;

namespace DigitRun.App.Tests;

/// <summary>The App's run records analytics and attribution as JSON lines in its data folder, and shows them in the debug overlay.</summary>
public class AnalyticsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-analytics-" + Guid.NewGuid().ToString("N"));

    private AppProcess.Result Run(string shot, params string[] extra)
    {
        // Does nothing when the folder exists, so a second run in the same test starts with the
        // first run's data.
        Directory.CreateDirectory(_dir);
        var args = new List<string> { "--skip-boot", "--frames", "60", "--screenshot", Path.Combine(_dir, shot), "--data-dir", _dir };
        args.AddRange(extra);
        var r = AppProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        return r;
    }

    private List<JsonElement> Lines(string folder)
    {
        var dir = Path.Combine(_dir, folder);
        // A run that recorded nothing may leave no folder; the empty list lets the assertions
        // decide whether that is right.
        if (!Directory.Exists(dir)) { return new List<JsonElement>(); }
        return Directory.GetFiles(dir, folder + "_*.jsonl").SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Filters by kind before reading the name, so records of other kinds need not have one.
    /// </summary>
    private static IEnumerable<string> Names(IEnumerable<JsonElement> lines, string kind) =>
        lines.Where(l => l.GetProperty("kind").GetString() == kind).Select(l => l.GetProperty("name").GetString()!);

    [SkippableFact]
    public void A_run_writes_readable_records_keeps_the_build_key_out_and_the_overlay_shows_only_when_asked()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var plain = Run("plain.png");
        Assert.Contains("Home_Show", Names(Lines("analytics"), "event"));
        var attribution = Lines("attribution");
        Assert.Contains("init", attribution.Select(l => l.GetProperty("kind").GetString()));
        Assert.Contains("start", attribution.Select(l => l.GetProperty("kind").GetString()));
        // Read before the second run, which must find and keep this same token.
        string token = File.ReadAllText(Path.Combine(_dir, "messaging", "token.txt"));
        foreach (var file in Directory.GetFiles(_dir, "*.jsonl", SearchOption.AllDirectories))
        {
            Assert.DoesNotContain("ATTRIBUTION-DEV-KEY-PLACEHOLDER", File.ReadAllText(file));
        }
        Assert.DoesNotContain("ATTRIBUTION-DEV-KEY-PLACEHOLDER", plain.Stdout + plain.Stderr);

        var shown = Run("overlay.png", "--debug-build");
        Assert.Equal(token, File.ReadAllText(Path.Combine(_dir, "messaging", "token.txt")));
        var without = PngImage.Read(Path.Combine(_dir, "plain.png"));
        var with = PngImage.Read(Path.Combine(_dir, "overlay.png"));
        // The overlay's dark panel sits in the top-left corner.
        var (r1, g1, b1, _) = without[without.Width * 28 / 100, without.Height * 11 / 100];
        var (r2, g2, b2, _) = with[with.Width * 28 / 100, with.Height * 11 / 100];
        // Compares summed brightness at one relative point: if the plain pixel sums to 600, the
        // overlay pixel must be below 400.
        Assert.True(r2 + g2 + b2 < (r1 + g1 + b1) * 2 / 3, $"no overlay panel: {r2},{g2},{b2} against {r1},{g1},{b1} without it");
        Assert.DoesNotContain(shown.Stderr.Split('\n'), l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Unavailable_analytics_is_one_error_and_no_events()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var r = Run("unavailable.png", "--analytics", "unavailable");
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", r.Stderr);
        Assert.Empty(Names(Lines("analytics"), "event"));
    }

    public void Dispose()
    {
        // A skipped test never made the folder; the resulting DirectoryNotFoundException is an
        // IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
