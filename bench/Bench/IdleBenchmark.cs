using System.Diagnostics;
using System.Globalization;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// The App left alone on its own screens: the home screen, the result screen of a first stage the playtest bot won (once
/// its coins have landed), the settings screen opened from the home screen and the consent dialog of a first run. Each
/// screen is a fresh run of the built App
/// (src/App/bin/CONFIG/net10.0/DigitRun.dll) in a data folder of its own; after it settled, the process's processor time
/// over DIGITRUN_IDLE_SECONDS (default 10) is reported as a share of one core, the median of three runs (DIGITRUN_IDLE_RUNS).
/// That includes the software rasteriser's threads under xvfb. Target: at most a tenth of a core each (a loop that draws
/// every frame again although nothing changed shows as several cores under software GL).
/// </summary>
public static class IdleBenchmark
{
    public const double TargetCores = 0.1;
    /// <summary>Seconds from the process start before the measurement: boot, the result's coins, the settings screen's opening.</summary>
    public const double SettleSeconds = 8;

    /// <summary>Seconds from the win of the result screen's run to the measurement: the screen comes a second after the win, its coins fly and land.</summary>
    public const double ResultSettleSeconds = 8;
    /// <summary>What the App writes when the bot's one attempt won and its result screen is left up.</summary>
    public const string WinLine = "autoplay: attempt 1 of 1 ended (Win)";

    /// <param name="After">A line of the App's output the screen waits for before it settles (null: the process start).</param>
    private sealed record Screen(string Name, string[] Args, string? After = null);

    private static readonly Screen[] Screens =
    {
        new("home", ["--skip-boot"]),
        // A real result screen: the bot plays the first stage and leaves its result up, the home screen gone under it.
        new("result", ["--skip-boot", "--autoplay", "--autoplay-attempts", "1"], WinLine),
        // The settings button of the home screen, in the default 540x960 window, pressed two seconds in.
        new("settings", ["--skip-boot", "--click", "80,75@240"]),
        new("consent", ["--consent-region", "eea"]),
    };

    public static BenchResult Run()
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        var dll = BootBenchmark.FindApp();
        if (dll is null) { return BenchResult.Skipped("the App is not built (dotnet build -c Release src/App)"); }
        double seconds = EnvNumber("DIGITRUN_IDLE_SECONDS", 10);
        int runs = (int)EnvNumber("DIGITRUN_IDLE_RUNS", 3);
        var parts = new List<string>();
        bool passed = true;
        foreach (var screen in Screens)
        {
            var figures = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                if (MeasureOnce(dll, screen, seconds) is { } cores) { figures.Add(cores); }
            }
            if (figures.Count == 0) { parts.Add($"{screen.Name} failed"); passed = false; continue; }
            figures.Sort();
            double median = figures[figures.Count / 2];
            passed &= median <= TargetCores;
            parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}% ({2})", screen.Name, median * 100,
                string.Join(" ", figures.Select(f => (f * 100).ToString("0.0", CultureInfo.InvariantCulture)))));
        }
        return new BenchResult($"idle {seconds:0} s after {SettleSeconds:0} s (the result {ResultSettleSeconds:0} s after the win), share of one core, median of {runs} (runs): {string.Join(", ", parts)} " +
            $"(target <= {TargetCores * 100:0}% each)", passed);
    }

    private static double? MeasureOnce(string dll, Screen screen, double seconds)
    {
        var data = Path.Combine(Path.GetTempPath(), "digitrun-bench-idle-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--data-dir", data, "--ads-latency", "0" }.Concat(screen.Args)) { psi.ArgumentList.Add(a); }
        try
        {
            using var p = new Process { StartInfo = psi };
            using var seen = new ManualResetEventSlim(screen.After is null);
            // Read the output so a chatty child never blocks on a full pipe, watching for the line the screen waits for.
            p.OutputDataReceived += (_, e) => { if (screen.After is { } line && e.Data?.Contains(line, StringComparison.Ordinal) == true) { seen.Set(); } };
            p.ErrorDataReceived += (_, _) => { };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (screen.After is not null)
            {
                // The stage takes some 20 s to play; a run that never wins (or an App that stops) is not measured.
                var waited = Stopwatch.StartNew();
                while (!seen.Wait(TimeSpan.FromMilliseconds(250)))
                {
                    if (p.HasExited) { return null; }
                    if (waited.Elapsed > TimeSpan.FromSeconds(120))
                    {
                        p.Kill(entireProcessTree: true);
                        return null;
                    }
                }
            }
            if (p.WaitForExit(TimeSpan.FromSeconds(screen.After is null ? SettleSeconds : ResultSettleSeconds))) { return null; }
            p.Refresh();
            var cpuStart = p.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            if (p.WaitForExit(TimeSpan.FromSeconds(seconds))) { return null; }
            p.Refresh();
            double cores = (p.TotalProcessorTime - cpuStart).TotalSeconds / wall.Elapsed.TotalSeconds;
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return cores;
        }
        catch (InvalidOperationException) { return null; }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double EnvNumber(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
