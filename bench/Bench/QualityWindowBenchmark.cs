using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// Frames per second of the real window drawing the densest stage from the stage viewer (camera moving along the
/// road, unthrottled) at each quality level, VeryLow to High. Each level gets a window of its own, opened as the
/// game opens it (not multisampled: a level that multisamples draws its 3D view multisampled itself), and the levels are
/// measured <c>passes</c> times in turn so that a burst of load from other processes does not decide a level's
/// figure alone: the median pass is reported, with the processor time per frame over all threads and where the
/// frame went. Target: each level draws faster than the one above it.
/// </summary>
public static class QualityWindowBenchmark
{
    public sealed record Level(string Name, double Fps, double CpuMs, double PresentMs, int Pixels, double BytesPerFrame);

    public static BenchResult Run(string contentRoot, int perLevel = 180, int settle = 40, int passes = 7)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        var presets = PresetsOf(contentRoot);
        var samples = new List<Level>[presets.Count];
        for (int i = 0; i < presets.Count; i++) { samples[i] = new List<Level>(); }
        string record = "";
        for (int pass = 0; pass < passes; pass++)
        {
            for (int level = 0; level < presets.Count; level++)
            {
                var (r, sample) = Measure(contentRoot, level, perLevel, settle);
                record = r;
                samples[level].Add(sample);
            }
        }
        var medians = samples.Select(s => s.OrderBy(x => x.Fps).ElementAt(s.Count / 2)).ToArray();
        bool falling = true;
        for (int i = 1; i < medians.Length; i++) { falling &= medians[i - 1].Fps > medians[i].Fps; }
        return new BenchResult($"window 540x960, densest stage {record} in the stage viewer, per quality level (median of {passes} passes of {perLevel} frames): " +
            string.Join(", ", medians.Select((m, i) =>
                $"{m.Name} {m.Fps:0} fps ({m.CpuMs:0.0} ms processor time, present {m.PresentMs:0.0} ms, {m.BytesPerFrame:0.#} B allocated per frame; 3D at {m.Pixels / 1000}k pixels{(presets[i].msaa ? ", 4x multisampled" : "")})")) +
            $"; all passes: {string.Join(" | ", samples.Select((s, i) => $"{presets[i].name} {string.Join("/", s.Select(x => x.Fps.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}"))}",
            falling);
    }

    private static IReadOnlyList<QualityLevel> PresetsOf(string contentRoot)
    {
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using (engine.MakeCurrent()) { return QualitySettings.levels.ToArray(); }
    }

    private static (string Record, Level Sample) Measure(string contentRoot, int level, int perLevel, int settle)
    {
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = settle + perLevel, Unthrottled = true, Audio = false, Msaa = false });
        host.Open();
        host.Attach(engine);
        string record;
        QualityLevel preset;
        using (engine.MakeCurrent())
        {
            QualitySettings.SetQualityLevel(level);
            preset = QualitySettings.current;
            var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
            record = StageNumberRule.RecordPath(stage, dataId);
            StageViewer.Open(stage, dataId);
        }
        var watch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        int frame = 0;
        long bytesStart = 0, bytesEnd = 0;
        host.BeforeTick += _ =>
        {
            // Game-thread allocation from the first measured frame to the last one's start (the window's quit is left out).
            if (frame == settle + perLevel - 1) { bytesEnd = GC.GetAllocatedBytesForCurrentThread(); }
            if (frame++ != settle) { return; }
            bytesStart = GC.GetAllocatedBytesForCurrentThread();
            host.Timings.Reset();
            watch.Restart();
            process.Refresh();
            cpuStart = process.TotalProcessorTime;
        };
        host.Run(engine);
        watch.Stop();
        process.Refresh();
        int frames = host.FramesDrawn - settle;
        var (w, h) = (540 * preset.renderScale, 960 * preset.renderScale);
        return (record, new Level(preset.name, frames / watch.Elapsed.TotalSeconds,
            (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames, host.Timings.PresentMs, (int)(w * h),
            (bytesEnd - bytesStart) / (double)(perLevel - 1)));
    }
}
