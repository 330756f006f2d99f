using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// Frames per second of the real window drawing the densest stage from the stage viewer (camera moving along the
/// road, unthrottled) at each quality level, VeryLow to High. One window; the level changes every
/// <c>perLevel</c> frames after a short settle, and the levels are measured twice in turn so that a burst of load
/// from other processes does not decide a level's figure alone (the better of the two passes is reported, with
/// the processor time per frame over all threads). Reported, not judged: the target is that the figures differ.
/// </summary>
public static class QualityWindowBenchmark
{
    public static BenchResult Run(string contentRoot, int perLevel = 240, int settle = 30)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        int levels;
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using (engine.MakeCurrent()) { levels = QualitySettings.names.Count; }
        const int passes = 2;
        int span = settle + perLevel;
        using var host = new RaylibHost(new RaylibHostOptions { Frames = span * levels * passes + 1, Unthrottled = true, Audio = false });
        host.Open();
        host.Attach(engine);
        string record;
        using (engine.MakeCurrent())
        {
            var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
            record = StageNumberRule.RecordPath(stage, dataId);
            StageViewer.Open(stage, dataId);
        }
        var fps = new double[levels];
        var cpu = new double[levels];
        var watch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        int frame = 0;
        host.BeforeTick += _ =>
        {
            int slot = frame / span, within = frame % span;
            frame++;
            if (within == settle)
            {
                watch.Restart();
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            if (within == 0)
            {
                if (slot > 0) { Close((slot - 1) % levels); }
                if (slot < levels * passes) { QualitySettings.SetQualityLevel(slot % levels); }
            }
        };
        void Close(int level)
        {
            watch.Stop();
            process.Refresh();
            double f = perLevel / watch.Elapsed.TotalSeconds;
            if (f > fps[level]) { fps[level] = f; cpu[level] = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / perLevel; }
        }
        host.Run(engine);
        using (engine.MakeCurrent())
        {
            var names = QualitySettings.names;
            return new BenchResult($"window, densest stage {record} in the stage viewer, per quality level: " +
                string.Join(", ", Enumerable.Range(0, levels).Select(i => $"{names[i]} {fps[i]:0} fps ({cpu[i]:0.0} ms processor time per frame)")) +
                $" (better of {passes} passes of {perLevel} frames)", true);
        }
    }
}
