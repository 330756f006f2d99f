using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using Quillmoren.ScenesManager;

namespace DigitRun.Bench;

/// <summary>
/// The play screen on the densest stage. "tap": headless, the wall time from the tap to play to the end of the
/// first frame in which the player has moved (target under 50 ms; at 60 frames per second one frame is 16.7 ms of
/// waiting that the figure does not include, it counts the work only, plus the frames it took). "play-window": the
/// real window, unthrottled, with autoplay running the densest stage (target at least 60 frames per second).
/// </summary>
public static class PlayBenchmark
{
    public sealed record TapResult(string Record, int Frames, double Milliseconds)
    {
        public bool Passed => Milliseconds < 50 && Frames <= 2;
        public override string ToString() =>
            $"tap to first moving frame on {Record}: {Milliseconds:0.00} ms of work over {Frames} frame(s) (target < 50 ms)";
    }

    public sealed record WindowResult(string Record, int Frames, double Seconds, string Timings)
    {
        public double Fps => Frames / Seconds;
        public bool Passed => Fps >= 60;
        public override string ToString() =>
            $"play window, densest stage {Record} under autoplay: {Fps:0} frames per second over {Frames} frames (target >= 60, asked for 120); {Timings}";
    }

    private static string Open(GameEngine engine)
    {
        GameScreens.Register();
        var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
        Manager.SceneFadeDuration = 0;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(stage, dataId));
        return StageNumberRule.RecordPath(stage, dataId);
    }

    public static TapResult RunTap(string contentRoot)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        string record = Open(engine);
        for (int i = 0; i < 300 && (GamePlayController.Instance is null || Manager.Object?.ShieldActive == true); i++) { engine.Step(); }
        engine.Step(30);
        var play = GamePlayController.Instance ?? throw new InvalidOperationException("the play screen did not load");
        var player = play.PlayerController!;
        float z = player.transform.position.Z;
        var watch = Stopwatch.StartNew();
        play.StartGame();
        int frames = 0;
        while (player.transform.position.Z == z && frames < 60)
        {
            engine.Tick();
            frames++;
        }
        watch.Stop();
        return new TapResult(record, frames, watch.Elapsed.TotalMilliseconds);
    }

    public static WindowResult? RunWindow(string contentRoot, int frames = 900)
    {
        if (!Display.IsAvailable()) { return null; }
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = frames, Unthrottled = true, Audio = false });
        host.Open();
        host.Attach(engine);
        string record;
        using (engine.MakeCurrent())
        {
            Autoplay.Enabled = true;
            record = Open(engine);
        }
        host.Run(engine);
        return new WindowResult(record, host.FramesDrawn, host.RunSeconds, host.Timings.ToString());
    }
}
