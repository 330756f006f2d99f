using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using Quillmoren.ScenesManager;

namespace DigitRun.Bench;

/// <summary>
/// "shop": the shop opened over the play screen's home screen with its twelve live previews, left up for
/// <see cref="WarmFrames"/> frames, then measured over <see cref="MeasuredFrames"/>: frames per second of the real
/// window, unthrottled (needs a display; target at least 60), and the bytes allocated on the game thread per frame in
/// the window and headless with the interface drawn each frame (target 0).
/// "shop-looks": the play window on the densest stage under autoplay wearing each kind of look (plain, painted,
/// see-through, neon with a trail), the classic look first and last, so the spread of the two shows the noise.
/// </summary>
public static class ShopBenchmark
{
    public const int WarmFrames = 120;
    public const int MeasuredFrames = 600;

    public sealed record Result(double? Fps, int PaintedFrames, double? WindowBytes, double HeadlessBytes, int Views, string Timings)
    {
        public bool Passed => (Fps is null || Fps >= 60) && (WindowBytes is null || WindowBytes == 0) && HeadlessBytes == 0 && Views >= 10;

        public override string ToString() =>
            (Fps is { } fps ? $"window: {fps:0} frames per second ({PaintedFrames} painted of {MeasuredFrames}), {WindowBytes:0.0} B per frame; " : "window: skipped (no display); ") +
            $"headless: {HeadlessBytes:0.0} B per frame; {Views} previews drawn (targets: >= 60 fps, 0 B, >= 10 previews); {Timings}";
    }

    private static void Open(int money)
    {
        GameScreens.Register();
        Manager.SceneFadeDuration = 0;
        User.AddMoney(money);
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
    }

    /// <summary>Opens the shop once the home screen shows, then counts warm and measured frames.</summary>
    private sealed class Script
    {
        public int Frames;
        public bool Opened;
        public bool Measuring => Opened && Frames >= WarmFrames && Frames < WarmFrames + MeasuredFrames;
        public bool Done => Opened && Frames >= WarmFrames + MeasuredFrames;

        public void Step()
        {
            if (!Opened)
            {
                if (GamePlayController.HomeShownAfter(null) is null) { return; }
                ShopController.OpenScene();
                Opened = true;
                return;
            }
            Frames++;
        }
    }

    public static Result Run(string contentRoot)
    {
        var (headless, views) = RunHeadless(contentRoot);
        if (!Display.IsAvailable()) { return new Result(null, 0, null, headless, views, ""); }
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = 20_000, Unthrottled = true, Audio = false });
        host.Open();
        host.Attach(engine);
        using (engine.MakeCurrent()) { Open(3000); }
        var script = new Script();
        long bytes = 0, last = 0;
        int paintedAtStart = 0;
        var clock = new Stopwatch();
        host.BeforeTick += e =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (script.Measuring) { bytes += now - last; }
            script.Step();
            if (script.Measuring && !clock.IsRunning) { clock.Start(); paintedAtStart = host.FramesPainted; }
            if (script.Done)
            {
                clock.Stop();
                e.App.QuitRequested = true;
            }
            last = GC.GetAllocatedBytesForCurrentThread();
        };
        host.Run(engine);
        int painted = host.FramesPainted - paintedAtStart;
        return new Result(painted / clock.Elapsed.TotalSeconds, painted, bytes / (double)MeasuredFrames, headless, views, host.Timings.ToString());
    }

    private static (double bytesPerFrame, int views) RunHeadless(string contentRoot)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        Open(3000);
        var painter = new CountingPainter();
        var script = new Script();
        long bytes = 0;
        for (int guard = 0; !script.Done && guard < 5000; guard++)
        {
            script.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step();
            painter.ModelViews = 0;
            UiRenderer.Draw(engine, painter);
            if (script.Measuring) { bytes += GC.GetAllocatedBytesForCurrentThread() - before; }
        }
        return (bytes / (double)MeasuredFrames, painter.ModelViews);
    }

    public sealed record LookRun(string Look, double Fps, int Frames);

    /// <summary>The play window under autoplay on the densest stage wearing each look in turn (a fresh engine and window each).</summary>
    public static BenchResult RunLooks(string contentRoot)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display; run under xvfb-run"); }
        var looks = new[] { "classic", "candy", "glass", "galaxy", "classic" };
        var runs = new List<LookRun>();
        foreach (var look in looks)
        {
            using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
            using var host = new RaylibHost(new RaylibHostOptions { Frames = 900, Unthrottled = true, Audio = false });
            host.Open();
            host.Attach(engine);
            using (engine.MakeCurrent())
            {
                User.AddMoney(100_000);
                if (look != "classic") { LookShop.Current.Buy(look); }
                Autoplay.Enabled = true;
                GameScreens.Register();
                var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
                Manager.SceneFadeDuration = 0;
                Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(stage, dataId));
            }
            host.Run(engine);
            runs.Add(new LookRun(look, host.FramesPainted / host.RunSeconds, host.FramesPainted));
        }
        double first = runs[0].Fps, lastClassic = runs[^1].Fps;
        double noise = Math.Abs(first - lastClassic) / Math.Max(first, lastClassic);
        double lowest = runs.Min(r => r.Fps);
        string report = "play window, densest stage under autoplay: " + string.Join(", ", runs.Select(r => $"{r.Look} {r.Fps:0} fps")) +
            $"; classic first and last differ by {noise:P0}; slowest look {(1 - lowest / Math.Max(first, lastClassic)):P0} under the faster classic run";
        return new BenchResult(report, lowest >= 60);
    }
}
