using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// Frames per second of the real window drawing the densest stage (the record with the most entries) from the
/// stage viewer, unthrottled. Target: 60 or more. Needs a display (run under xvfb-run); skipped without one.
/// </summary>
public static class StageWindowBenchmark
{
    public const double TargetFps = 60;

    public sealed record Result(string Record, int Frames, double Seconds)
    {
        public double Fps => Frames / Seconds;
        public bool Passed => Fps >= TargetFps;
        public override string ToString() => $"window, densest stage {Record}: {Fps:0} frames per second over {Frames} frames (target >= {TargetFps})";
    }

    public static Result? Run(string contentRoot, int frames = 600, string? screenshot = null)
    {
        if (!Display.IsAvailable()) { return null; }
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = frames, Unthrottled = true, Audio = false, ScreenshotPath = screenshot });
        host.Open();
        host.Attach(engine);
        string record;
        using (engine.MakeCurrent())
        {
            var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
            record = StageNumberRule.RecordPath(stage, dataId);
            var viewer = StageViewer.Open(stage, dataId);
            // High above the middle of the road, so the whole stage (every digit and obstacle) is in view.
            viewer.speed = 0;
            viewer.height = 90f;
            viewer.back = 60f;
            viewer.lookAhead = 40f;
            viewer.startZ = (viewer.record?.lastEndPointSegment.Z ?? 0f) / 2f;
            viewer.Build();
            viewer.viewCamera!.farClipPlane = 1000f;
            RenderSettings.fog = false;
        }
        host.Run(engine);
        return new Result(record, host.FramesDrawn, host.RunSeconds);
    }
}
