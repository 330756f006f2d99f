using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using Quillmoren.ScenesManager;

namespace DigitRun.Bench;

/// <summary>
/// The play window against plain raylib drawing the same frames. For each level (Low, Medium, High) the bot runs the
/// densest stage in the window on a fixed frame time (each frame a sixtieth of a second, so frame N of the run is the
/// same picture however fast the window draws) and the 3D view of its measured frames is exported; then the game and
/// bench/BareReplay (a program of plain raylib calls that draws the exported frames the most direct way: the same
/// meshes, shaders, matrices, render scale and batches, with nothing around them) are measured in turn, a figure of each
/// per pass, so a burst of load from other processes weighs on both. The game's frames also tick the engine and draw the
/// interface; the bare program's do neither. Reported: each side's median frames per second, processor time per frame
/// (the process's and the drawing thread's alone) and page faults, the median of the passes' ratios, every pass's
/// figures, where the game's frame went, and the machine's load before and after.
/// Target: the median ratio at 0.95 or more at every level.
/// </summary>
public static partial class BareReplayBenchmark
{
    public const double Target = 0.95;
    private static readonly Quality[] AllLevels = [Quality.Low, Quality.Medium, Quality.High];
    /// <summary>The levels measured: Low, Medium and High, or those BENCH_BARE_LEVELS names (comma-separated).</summary>
    private static readonly Quality[] Levels = Environment.GetEnvironmentVariable("BENCH_BARE_LEVELS") is { Length: > 0 } names
        ? AllLevels.Where(l => names.Split(',').Contains(l.ToString(), StringComparer.OrdinalIgnoreCase)).ToArray()
        : AllLevels;

    public sealed record Sample(double Fps, double CpuMs, double ThreadMs, double Faults, string Split);

    public static BenchResult Run(string contentRoot, int frames = 300, int settle = 150, int passes = 5)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        // BENCH_BARE_PASSES=N: more passes where the machine is noisy (or 0 for the exports alone).
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_BARE_PASSES"), out int asked) && asked >= 0) { passes = asked; }
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_BARE_SETTLE"), out int settleAsked) && settleAsked >= 0) { settle = settleAsked; }
        string bare = Path.Combine(AppContext.BaseDirectory, "DigitRun.BareReplay.dll");
        if (!File.Exists(bare)) { return BenchResult.Skipped($"the bare replay program is missing ({bare})"); }
        string loadBefore = Load();
        // BENCH_BARE_KEEP=folder keeps the exports there (to replay one by hand, or look at it with --screenshot).
        string? keep = Environment.GetEnvironmentVariable("BENCH_BARE_KEEP");
        var folder = keep is { Length: > 0 } ? Directory.CreateDirectory(keep) : Directory.CreateTempSubdirectory("digitrun-bare-");
        // BENCH_BARE_SHOTS=folder: the export runs write the game's screenshot of the last exported frame and the bare
        // program one of the same frame, LEVEL-game.png and LEVEL-bare.png, to compare what the two draw.
        string? shots = Environment.GetEnvironmentVariable("BENCH_BARE_SHOTS") is { Length: > 0 } s ? Path.GetFullPath(s) : null;
        try
        {
            var exports = new string[Levels.Length];
            string record = "";
            for (int l = 0; l < Levels.Length; l++)
            {
                exports[l] = Path.Combine(folder.FullName, $"{Levels[l]}.drfx");
                if (Game(contentRoot, Levels[l], frames, settle, exports[l], out record, shots) is null)
                {
                    return new BenchResult($"the run at {Levels[l]} did not reach {settle + frames} running frames", false);
                }
                if (shots is not null) { Bare(bare, exports[l], frames + 1, 0, Path.Combine(shots, $"{Levels[l]}-bare.png")); }
            }
            var game = Levels.Select(_ => new List<Sample>()).ToArray();
            var plain = Levels.Select(_ => new List<Sample>()).ToArray();
            for (int pass = 0; pass < passes; pass++)
            {
                for (int l = 0; l < Levels.Length; l++)
                {
                    // Game first in even passes, bare first in odd ones, so neither always follows the other.
                    for (int side = 0; side < 2; side++)
                    {
                        if ((side == 0) == (pass % 2 == 0))
                        {
                            var g = Game(contentRoot, Levels[l], frames, settle, null, out _);
                            if (g is null) { return new BenchResult($"the run at {Levels[l]} did not reach {settle + frames} running frames", false); }
                            game[l].Add(g);
                        }
                        else
                        {
                            var b = Bare(bare, exports[l], frames, settle);
                            if (b is null) { return new BenchResult($"the bare replay of {Levels[l]} failed", false); }
                            plain[l].Add(b);
                        }
                    }
                }
            }
            string loadAfter = Load();
            bool passed = true;
            var lines = new List<string>();
            for (int l = 0; l < Levels.Length && passes > 0; l++)
            {
                var g = Median(game[l]);
                var b = Median(plain[l]);
                // Each pass's two figures were taken one after the other, under much the same load: the median of
                // their ratios is the figure judged, the ratio of the medians is shown beside it.
                var pairs = game[l].Zip(plain[l], (x, y) => x.Fps / y.Fps).Order().ToArray();
                double ratio = pairs[pairs.Length / 2];
                passed &= ratio >= Target;
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{Levels[l]}: game {g.Fps:0} fps ({g.CpuMs:0.0} ms processor, game thread {g.ThreadMs:0.00} ms, {g.Faults:0} page faults; {g.Split}), bare {b.Fps:0} fps ({b.CpuMs:0.0} ms processor, drawing thread {b.ThreadMs:0.00} ms, {b.Faults:0} page faults; {b.Split}), ratio {ratio:0.00} (of the medians {g.Fps / b.Fps:0.00}; game thread's work against the bare drawing thread's {g.ThreadMs / b.ThreadMs:0.00}); " +
                    $"passes game/bare {string.Join(" ", game[l].Zip(plain[l], (x, y) => $"{x.Fps:0}/{y.Fps:0}"))}"));
            }
            return new BenchResult($"window 540x960, the bot running the densest stage {record}, {frames} frames after {settle}, median of {passes} interleaved passes (target: the median ratio of a pass's game and bare figures >= {Target}); " +
                $"load before {loadBefore}, after {loadAfter}:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", lines), passed);
        }
        finally
        {
            if (keep is not { Length: > 0 }) { folder.Delete(recursive: true); }
        }
    }

    private static Sample Median(List<Sample> samples) => samples.OrderBy(s => s.Fps).ElementAt(samples.Count / 2);

    /// <summary>The machine's load averages (1, 5, 15 minutes), as uptime shows them.</summary>
    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// The play window at <paramref name="level"/> (held), the bot running the densest stage on a fixed frame time:
    /// <paramref name="frames"/> running frames measured after <paramref name="settle"/>; with <paramref name="export"/>,
    /// the measured frames' 3D view is written there. Null when the run ended first.
    /// </summary>
    /// With <paramref name="shots"/>, one more frame is exported, and the game's screenshot of it written to that folder.
    public static Sample? Game(string contentRoot, Quality level, int frames, int settle, string? export, out string record, string? shots = null)
    {
        string? screenshot = shots is null || export is null ? null : Path.Combine(shots, $"{level}-game.png");
        int exported = screenshot is null ? frames : frames + 1;
        using var engine = new GameEngine(new ManualClock(1.0 / 60.0), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = 60_000, Unthrottled = true, Audio = false, Msaa = false, ScreenshotPath = screenshot });
        host.Open();
        host.Attach(engine);
        record = QualityRunBenchmark.LoadDensestStageAutoplayed(engine, level);
        var watch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        double threadStart = 0, threadEnd = 0;
        long faultsStart = 0, faultsEnd = 0;
        Dictionary<string, long>? byNameStart = null, byNameEnd = null;
        int running = 0;
        bool done = false;
        host.BeforeTick += e =>
        {
            if (GamePlayController.Instance is not { HasStarted: true, PlayerController.PlayerState: PlayerState.Running })
            {
                if (running > 0) { e.App.QuitRequested = true; }
                return;
            }
            running++;
            if (running == settle + 1)
            {
                if (export is not null) { host.ExportFrames(export, exported); }
                host.Timings.Reset();
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
                threadStart = ThreadClock.Milliseconds();
                faultsStart = PageFaults.Minor();
                byNameStart = ThreadTimes.ByName();
                watch.Restart();
            }
            else if (running == settle + frames + 1)
            {
                watch.Stop();
                threadEnd = ThreadClock.Milliseconds();
                faultsEnd = PageFaults.Minor();
                byNameEnd = ThreadTimes.ByName();
                process.Refresh();
                done = true;
                e.App.QuitRequested = true;
            }
        };
        host.Run(engine);
        if (!done || (export is not null && host.FramesExported != exported)) { return null; }
        var t = host.Timings;
        string split = string.Create(CultureInfo.InvariantCulture,
            $"window and input {t.LoopMs:0.00} ms, tick {t.TickMs:0.00} ms, draw {t.DrawMs:0.00} ms (interface {t.InterfaceMs:0.00} ms), present {t.PresentMs:0.00} ms; threads: {ThreadTimes.Difference(byNameStart!, byNameEnd!, frames)}");
        return new Sample(frames / watch.Elapsed.TotalSeconds, (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames, (threadEnd - threadStart) / frames, (faultsEnd - faultsStart) / (double)frames, split);
    }

    /// <summary>The bare replay of <paramref name="export"/> in a process of its own; null when it failed.</summary>
    public static Sample? Bare(string program, string export, int frames, int settle, string? screenshot = null)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { program, export, "--settle", settle.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        if (screenshot is not null) { start.ArgumentList.Add("--screenshot"); start.ArgumentList.Add(screenshot); }
        using var child = Process.Start(start);
        if (child is null) { return null; }
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var m = BareLine().Match(output);
        var split = BareSplit().Match(output);
        if (child.ExitCode != 0 || !m.Success) { Console.Error.WriteLine($"bare replay: exit {child.ExitCode}: {output}"); return null; }
        return new Sample(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
            split.Success ? split.Groups[1].Value.Trim() : "");
    }

    [GeneratedRegex(@"fps ([0-9.]+), processor ([0-9.]+) ms per frame \(drawing thread ([0-9.]+) ms, ([0-9.]+) page faults\)")]
    private static partial Regex BareLine();

    [GeneratedRegex(@"split: (.*)")]
    private static partial Regex BareSplit();
}
