using System.Diagnostics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// Replays: what recording costs a frame (the recorder's frame end with a drag in it, on a real play screen, 50,000
/// times: time and bytes allocated), how large a replay file of a typical run is (even frames and frames of uneven
/// length, as a window gives them), and how fast a replay plays back headless (game seconds per wall second, the
/// screen's opening included). Targets: under 1 us and 0 bytes a recorded frame; at least 50x real time.
/// </summary>
public static class ReplayBenchmark
{
    public static BenchResult Run(string contentRoot)
    {
        var (perFrameNs, bytesPerFrame) = RecordingCost(contentRoot, 50_000);
        var settings = new BotSettings { Skill = BotSkill.Careful, Seed = 7 };
        var even = BotReplay.Record(contentRoot, 10, 1, settings);
        var uneven = BotReplay.Record(contentRoot, 10, 1, settings, clock: new UnevenClock(5));
        var (header, frames) = ReplayFormat.Read(even.File(), "bench");
        ReplayCheck.Run(contentRoot, header, frames);
        double game = 0, wall = 0;
        bool reproduced = true;
        for (int i = 0; i < 5; i++)
        {
            var watch = Stopwatch.StartNew();
            var result = ReplayCheck.Run(contentRoot, header, frames);
            wall += watch.Elapsed.TotalSeconds;
            game += result.GameSeconds;
            reproduced &= result.Reproduced;
        }
        double speed = game / wall;
        string report = $"recording: {perFrameNs:0} ns and {bytesPerFrame:0.####} B a frame; replay file of stage 10 (data set 1, {header.Frames} frames, {header.Outcome.Describe()}): " +
            $"{even.File().Length} B on even frames, {uneven.File().Length} B on uneven ones ({uneven.Header.Frames} frames); headless replay {speed:0}x real time" +
            (reproduced ? "" : " (NOT reproduced)");
        return new BenchResult(report, perFrameNs < 1000 && bytesPerFrame == 0 && speed >= 50 && reproduced);
    }

    private static (double Ns, double Bytes) RecordingCost(string contentRoot, int frames)
    {
        using var engine = new GameEngine(new FrameTapClock(new ManualClock()), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var scope = engine.MakeCurrent();
        engine.GetSystem<FramePhase>();
        var play = HeadlessPlayScreen.Open(engine, 10, 1, false, out _) ?? throw new InvalidOperationException("no play screen");
        var recorder = ReplayRecorder.Begin(play, "bench", (_, _) => { })!;
        play.StartGame();
        engine.Step(2);
        // Warm: the first frames write the first value and grow nothing after.
        for (int i = 0; i < 1000; i++) { recorder.OnDrag(1.5f); recorder.OnFrameEnd(); }
        long started = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            recorder.OnDrag(i % 7 == 0 ? 0f : 1.5f);
            recorder.OnFrameEnd();
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        double ns = Stopwatch.GetElapsedTime(started).TotalMilliseconds * 1e6 / frames;
        recorder.Finish();
        return (ns, bytes);
    }

    private sealed class UnevenClock(int seed) : IClock
    {
        private readonly Random _random = new(seed);
        public double Elapsed { get; private set; }
        public double NextFrame()
        {
            double s = 0.012 + _random.NextDouble() * 0.010;
            Elapsed += s;
            return s;
        }
    }
}
