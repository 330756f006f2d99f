using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using Quillmoren.ScenesManager;

namespace DigitRun.Bench;

/// <summary>
/// Frames per second of the real window while the bot runs the densest stage on the play screen, at each quality
/// level (held, so the play screen's own measurement does not change it): a window per level, opened as the App
/// opens it, unthrottled, <c>frames</c> running frames measured after <c>settle</c> running frames, <c>passes</c>
/// interleaved passes, the median reported with the processor time per frame over all threads.
/// Target: each level draws faster than the one above it.
/// </summary>
public static class QualityRunBenchmark
{
    public static BenchResult Run(string contentRoot, int frames = 300, int settle = 30, int passes = 3)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        var levels = Enum.GetValues<Quality>();
        var fps = levels.Select(_ => new List<(double Fps, double Cpu)>()).ToArray();
        string record = "";
        for (int pass = 0; pass < passes; pass++)
        {
            foreach (var level in levels)
            {
                var sample = Measure(contentRoot, level, frames, settle, out record);
                if (sample is null) { return new BenchResult($"the run at {level} did not reach {settle + frames} running frames", false); }
                fps[(int)level].Add(sample.Value);
            }
        }
        var medians = fps.Select(s => s.OrderBy(x => x.Fps).ElementAt(s.Count / 2)).ToArray();
        bool falling = true;
        for (int i = 1; i < medians.Length; i++) { falling &= medians[i - 1].Fps > medians[i].Fps; }
        return new BenchResult($"window 540x960, the bot running the densest stage {record}, per quality level (median of {passes} passes of {frames} running frames): " +
            string.Join(", ", levels.Select(l => $"{l} {medians[(int)l].Fps:0} fps ({medians[(int)l].Cpu:0.0} ms processor time per frame)")) +
            $"; all passes: {string.Join(" | ", levels.Select(l => $"{l} {string.Join("/", fps[(int)l].Select(x => x.Fps.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}"))}",
            falling);
    }

    /// <summary>Loads the densest stage on the engine at the given level with the bot playing it; returns the record's path.</summary>
    internal static string LoadDensestStageAutoplayed(GameEngine engine, Quality level)
    {
        using (engine.MakeCurrent())
        {
            QualityMemory.ApplyAtStart(level);
            GameScreens.Register();
            Autoplay.Enabled = true;
            var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
            Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(stage, dataId));
            return StageNumberRule.RecordPath(stage, dataId);
        }
    }

    private static (double Fps, double Cpu)? Measure(string contentRoot, Quality level, int frames, int settle, out string record)
    {
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = 60_000, Unthrottled = true, Audio = false, Msaa = false });
        host.Open();
        host.Attach(engine);
        record = LoadDensestStageAutoplayed(engine, level);
        var watch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        int running = 0;
        bool done = false;
        host.BeforeTick += e =>
        {
            if (GamePlayController.Instance is not { HasStarted: true, PlayerController.PlayerState: PlayerState.Running })
            {
                // The run ended before enough frames: give up on this window.
                if (running > 0) { e.App.QuitRequested = true; }
                return;
            }
            running++;
            if (running == settle)
            {
                watch.Restart();
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            else if (running == settle + frames)
            {
                watch.Stop();
                process.Refresh();
                done = true;
                e.App.QuitRequested = true;
            }
        };
        host.Run(engine);
        if (!done) { return null; }
        return (frames / watch.Elapsed.TotalSeconds, (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames);
    }
}
