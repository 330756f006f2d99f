using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// The automatic quality path on a slow machine, in the real App: two launches with the same data folder, each
/// autoplaying attempts from the play screen, on a software renderer held to one thread (LP_NUM_THREADS=1, a
/// machine about a third as fast as this one). Reports every frame-rate report (measured and lowest) with the level
/// it chose, and the level and window each launch started with. Target: the first launch starts at High and its
/// first measurement drops the level; the next measurement at the lower level is higher than that first one; the
/// second launch starts below High.
/// </summary>
public static partial class QualityAutoBenchmark
{
    public sealed record Report(float Fps, float Min, string Level);

    public static BenchResult Run(int frames = 2400)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        var dll = BootBenchmark.FindApp();
        if (dll is null) { return BenchResult.Skipped("the App is not built (dotnet build -c Release src/App)"); }
        var data = Path.Combine(Path.GetTempPath(), "digitrun-bench-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A window run under xvfb now and then dies while opening its display; such a launch is tried again.
            var first = Launch(dll, data, frames) ?? Launch(dll, data, frames);
            var second = Launch(dll, data, frames) ?? Launch(dll, data, frames);
            if (first is null || second is null) { return new BenchResult("the App did not finish or reported no frame rate", false); }
            bool dropped = first.Start.StartsWith("High", StringComparison.Ordinal) && first.Reports.Count >= 2
                && first.Reports[0].Level is "Low" or "VeryLow";
            bool faster = dropped && first.Reports[1].Fps > first.Reports[0].Fps;
            bool startsLower = !second.Start.StartsWith("High", StringComparison.Ordinal);
            return new BenchResult($"slow machine (software GL on one thread), {frames} frames per launch of autoplayed attempts: " +
                $"launch 1 started {first.Start}; reports {Describe(first.Reports)}. Launch 2 started {second.Start}; reports {Describe(second.Reports)}",
                dropped && faster && startsLower);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Describe(List<Report> reports) =>
        string.Join(", ", reports.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Fps:0} fps (lowest {r.Min:0}) -> {r.Level}")));

    private sealed record LaunchResult(string Start, List<Report> Reports);

    private static LaunchResult? Launch(string dll, string data, int frames)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["LP_NUM_THREADS"] = "1";
        foreach (var a in new[] { dll, "--data-dir", data, "--skip-boot", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture) }) { psi.ArgumentList.Add(a); }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(entireProcessTree: true); Console.Error.WriteLine("quality-auto: a launch ran over 5 minutes"); return null; }
        var text = stdout.Result;
        var start = StartLine().Match(text);
        if (!start.Success) { Console.Error.WriteLine($"quality-auto: launch exit {p.ExitCode}, no start line\n{stderr.Result}"); return null; }
        var reports = new List<Report>();
        float fps = 0, min = 0;
        foreach (var line in text.Split('\n'))
        {
            if (GetLine().Match(line) is { Success: true } g)
            {
                fps = float.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture);
                min = float.Parse(g.Groups[2].Value, CultureInfo.InvariantCulture);
            }
            else if (SetLine().Match(line) is { Success: true } s) { reports.Add(new Report(fps, min, s.Groups[1].Value)); }
        }
        return reports.Count == 0 ? null : new LaunchResult(start.Groups[1].Value.Trim(), reports);
    }

    [GeneratedRegex(@"Quality at start: (.*)")]
    private static partial Regex StartLine();
    [GeneratedRegex(@"Get FPSEvent ([\d.]+):([\d.]+)")]
    private static partial Regex GetLine();
    [GeneratedRegex(@"Set Quality: (\w+), fps:")]
    private static partial Regex SetLine();
}
