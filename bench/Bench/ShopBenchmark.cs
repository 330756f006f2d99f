using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using Quillmoren.ScenesManager;

namespace DigitRun.Bench;

/// <summary>
/// "shop": the shop opened over the play screen's home screen with its twelve live previews, left up for
/// <see cref="WarmFrames"/> frames, then measured over <see cref="MeasuredFrames"/>: frames per second of the real
/// window, unthrottled (needs a display; target at least 60), and the bytes allocated on the game thread per frame in
/// the window and headless with the interface drawn each frame (target 0). Then, in the same window, blocks of frames
/// with the previews shown and hidden in turn, so the previews' own cost shows apart from the machine's load.
/// "shop-looks": one window plays the densest stage under autoplay wearing each kind of look in turn (plain, painted,
/// see-through, neon with a trail), the classic look first and last, so the spread of the two shows the noise.
/// </summary>
public static class ShopBenchmark
{
    public const int WarmFrames = 120;
    public const int MeasuredFrames = 600;
    /// <summary>Frames of each block of the comparison: previews shown, then hidden, in turn.</summary>
    public const int ComparisonBlock = 100;
    public const int ComparisonBlocks = 6;

    public sealed record Result(double? Fps, int PaintedFrames, double? WindowBytes, double HeadlessBytes, int Views, string Timings,
        double? ShownFps = null, double? HiddenFps = null)
    {
        public bool Passed => (Fps is null || Fps >= 60) && (WindowBytes is null || WindowBytes == 0) && HeadlessBytes == 0 && Views >= 10;

        public override string ToString() =>
            (Fps is { } fps ? $"window: {fps:0} frames per second ({PaintedFrames} painted of {MeasuredFrames}), {WindowBytes:0.0} B per frame; " : "window: skipped (no display); ") +
            (ShownFps is { } on && HiddenFps is { } off ? $"blocks of {ComparisonBlock} frames in turn: previews shown {on:0} fps, hidden {off:0} fps; " : "") +
            $"headless: {HeadlessBytes:0.0} B per frame; {Views} previews drawn (targets: >= 60 fps, 0 B, >= 10 previews); {Timings}";
    }

    private static void Open(int money)
    {
        GameScreens.Register();
        Manager.SceneFadeDuration = 0;
        User.AddMoney(money);
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
    }

    /// <summary>Opens the shop once the home screen shows, then counts its frames.</summary>
    private sealed class Script
    {
        public int Frames;
        public bool Opened;
        public bool Measuring => Opened && Frames >= WarmFrames && Frames < WarmFrames + MeasuredFrames;
        public int ComparisonFrame => Frames - WarmFrames - MeasuredFrames;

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
        int paintedAtStart = 0, painted = 0;
        var watch = Stopwatch.StartNew();
        double measureStart = 0, measured = 0;
        var seconds = new double[2];
        var frames = new int[2];
        int block = -1, blockPainted = 0;
        double blockStart = 0;
        string timings = "";
        host.BeforeTick += e =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (script.Measuring) { bytes += now - last; }
            bool wasMeasuring = script.Measuring;
            script.Step();
            if (script.Measuring && !wasMeasuring) { measureStart = watch.Elapsed.TotalSeconds; paintedAtStart = host.FramesPainted; }
            if (wasMeasuring && !script.Measuring)
            {
                measured = watch.Elapsed.TotalSeconds - measureStart;
                painted = host.FramesPainted - paintedAtStart;
                timings = host.Timings.ToString();
            }
            if (script.ComparisonFrame >= 0)
            {
                int b = script.ComparisonFrame / ComparisonBlock;
                if (b != block)
                {
                    if (block >= 0) { seconds[block % 2] += watch.Elapsed.TotalSeconds - blockStart; frames[block % 2] += host.FramesPainted - blockPainted; }
                    block = b;
                    if (block >= ComparisonBlocks) { e.App.QuitRequested = true; }
                    else
                    {
                        foreach (var view in Node.FindObjectsOfType<ModelView>()) { view.enabled = block % 2 == 0; }
                        blockStart = watch.Elapsed.TotalSeconds;
                        blockPainted = host.FramesPainted;
                    }
                }
            }
            last = GC.GetAllocatedBytesForCurrentThread();
        };
        host.Run(engine);
        return new Result(painted / Math.Max(1e-9, measured), painted, bytes / (double)MeasuredFrames, headless, views, timings,
            frames[0] / Math.Max(1e-9, seconds[0]), frames[1] / Math.Max(1e-9, seconds[1]));
    }

    private static (double bytesPerFrame, int views) RunHeadless(string contentRoot)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        Open(3000);
        var painter = new CountingPainter();
        var script = new Script();
        long bytes = 0;
        for (int guard = 0; script.Frames < WarmFrames + MeasuredFrames && guard < 5000; guard++)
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

    private static readonly string[] Looks = { "classic", "candy", "glass", "galaxy", "classic" };
    public const int LookFrames = 600;

    /// <summary>One window plays the densest stage under autoplay wearing each look in turn, a fresh load of the play screen each.</summary>
    public static BenchResult RunLooks(string contentRoot)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display; run under xvfb-run"); }
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = 100_000, Unthrottled = true, Audio = false });
        host.Open();
        host.Attach(engine);
        var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
        var fps = new double[Looks.Length];
        int look = -1, frame = 0, paintedAt = 0;
        var watch = Stopwatch.StartNew();
        double startedAt = 0;
        GamePlayController? loaded = null;
        void Next(GameEngine e)
        {
            look++;
            if (look >= Looks.Length) { e.App.QuitRequested = true; return; }
            var shop = LookShop.Current;
            if (Looks[look] == "classic") { shop.Select("classic"); }
            else if (!shop.Buy(Looks[look]).IsBought) { shop.Select(Looks[look]); }
            loaded = GamePlayController.Instance;
            Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(stage, dataId));
            frame = -1;
        }
        using (engine.MakeCurrent())
        {
            Autoplay.Enabled = true;
            GameScreens.Register();
            Manager.SceneFadeDuration = 0;
            User.AddMoney(1_000_000);
        }
        host.BeforeTick += e =>
        {
            if (look < 0) { Next(e); return; }
            if (frame < 0)
            {
                // Measured from the first frames of the run on the new play screen (autoplay taps to play).
                if (GamePlayController.Instance is not { } play || play == loaded || !play.HasStarted) { return; }
                frame = 0;
                startedAt = watch.Elapsed.TotalSeconds;
                paintedAt = host.FramesPainted;
                return;
            }
            if (++frame < LookFrames) { return; }
            fps[look] = (host.FramesPainted - paintedAt) / (watch.Elapsed.TotalSeconds - startedAt);
            Next(e);
        };
        host.Run(engine);
        double classic = Math.Max(fps[0], fps[^1]);
        double noise = Math.Abs(fps[0] - fps[^1]) / Math.Max(1e-9, classic);
        double lowest = fps.Min();
        string report = $"play window, densest stage under autoplay, {LookFrames} frames each: " + string.Join(", ", Looks.Select((l, i) => $"{l} {fps[i]:0} fps")) +
            $"; classic first and last differ by {noise:P0}; the slowest look is {(1 - lowest / Math.Max(1e-9, classic)):P0} under the faster classic run";
        return new BenchResult(report, lowest >= 60);
    }
}
