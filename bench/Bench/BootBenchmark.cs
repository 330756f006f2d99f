using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// The App from process start to the play screen's first frame, through the loading screen, with every stand-in
/// answering at once (no ad latency, no social SDK delay) and no consent form (region other). Runs the built App
/// (src/App/bin/CONFIG/net10.0/DigitRun.dll) as its own process a few times and reports the best and the median,
/// split into process and window start (to the first frame), the start-up steps (the loading screen's routine up
/// to the relay) and the play scene build (the rest). Target: at most 2.0 s; the loading screen's 1.5 s minimum is the floor.
/// </summary>
public static partial class BootBenchmark
{
    public const double TargetMilliseconds = 2000;

    public sealed record Split(double FirstFrame, double Boot, double Total)
    {
        /// <summary>The parts before the first frame as the App logged them (runtime, store, window, interface, services, first-frame).</summary>
        public IReadOnlyList<(string Name, double Ms)> Parts { get; init; } = Array.Empty<(string, double)>();
        public double PlayBuild => Total - FirstFrame - Boot;
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "{0:0} ms (process and window {1:0}, start-up steps {2:0}, play scene {3:0})", Total, FirstFrame, Boot, PlayBuild);
    }

    public static BenchResult Run(int runs = 5)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        var dll = FindApp();
        if (dll is null) { return BenchResult.Skipped("the App is not built (dotnet build -c Release src/App)"); }
        var splits = new List<Split>();
        for (int i = 0; i < runs; i++)
        {
            // A window run under xvfb now and then dies while opening its display (exit 139); such a run is tried again.
            var split = RunOnce(dll) ?? RunOnce(dll) ?? RunOnce(dll);
            if (split is null) { return new BenchResult("the App did not report its start times", false); }
            splits.Add(split);
        }
        var sorted = splits.OrderBy(s => s.Total).ToArray();
        var best = sorted[0];
        var median = sorted[sorted.Length / 2];
        // Each part's median over the runs, in the order the App logged them.
        var names = splits.SelectMany(s => s.Parts.Select(p => p.Name)).Distinct().ToArray();
        var parts = string.Join(", ", names.Select(n =>
        {
            var values = splits.SelectMany(s => s.Parts.Where(p => p.Name == n).Select(p => p.Ms)).OrderBy(v => v).ToArray();
            return string.Format(CultureInfo.InvariantCulture, "{0} {1:0}", n, values[values.Length / 2]);
        }));
        return new BenchResult($"best {best}; median {median} over {runs} runs; before the first frame (medians, ms): {parts} (target <= {TargetMilliseconds:0} ms)", median.Total <= TargetMilliseconds);
    }

    private static Split? RunOnce(string dll)
    {
        var data = Path.Combine(Path.GetTempPath(), "digitrun-bench-boot-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", data, "--consent-region", "other", "--ads-latency", "0", "--frames", "400" }) { psi.ArgumentList.Add(a); }
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); return null; }
            var text = stdout.Result;
            double? first = Number(text, FirstFrame()), total = Number(text, PlayScreen()), boot = Number(text, Relay());
            if (first is null || total is null || boot is null)
            {
                Console.Error.WriteLine($"boot benchmark: exit {p.ExitCode}, start lines missing in:\n{string.Join("\n", text.Split('\n').Where(l => l.Contains("Start:") || l.Contains("Boot:")))}\n{stderr.Result}");
                return null;
            }
            var parts = SplitPart().Matches(SplitLine().Match(text).Value).Select(m => (m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToArray();
            return new Split(first.Value, boot.Value, total.Value) { Parts = parts };
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double? Number(string text, Regex pattern) =>
        pattern.Match(text) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    [GeneratedRegex(@"Start: first frame at (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Start: play screen first frame at (\d+) ms")]
    private static partial Regex PlayScreen();

    [GeneratedRegex(@"Boot: load-PreGamePlay at (\d+) ms")]
    private static partial Regex Relay();

    [GeneratedRegex(@"Start: split[^\n]*")]
    private static partial Regex SplitLine();

    [GeneratedRegex(@"([a-z-]+) (-?\d+)")]
    private static partial Regex SplitPart();

    /// <summary>BENCH_APP_DLL (another build of the App, for a before and after), else the App's output next to this benchmark's configuration, else the other one.</summary>
    internal static string? FindApp()
    {
        if (Environment.GetEnvironmentVariable("BENCH_APP_DLL") is { Length: > 0 } given) { return File.Exists(given) ? Path.GetFullPath(given) : null; }
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        foreach (var c in new[] { config, "Release", "Debug" })
        {
            var candidate = Path.Combine(root, "src", "App", "bin", c, tfm, "DigitRun.dll");
            if (File.Exists(candidate)) { return candidate; }
        }
        return null;
    }
}
