using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// The real window showing the frame demo with the settings screen open is dragged from 540×960 to 1200×700 over
/// 120 frames (a new size every frame), then rests. Bytes allocated per frame on the window's thread are measured
/// while it rests (target 0: text layouts, fonts and rectangles are cached once the size has settled) and reported
/// while it is dragged.
/// </summary>
public static class WindowResizeBenchmark
{
    public static BenchResult Run(int drag = 120, int rest = 60, int measured = 600)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        using var engine = new GameEngine(new RealClock(), new EngineOptions { LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = drag + rest + measured, Unthrottled = true, Audio = false, Msaa = false });
        host.Open();
        host.Attach(engine);
        using (engine.MakeCurrent())
        {
            engine.App.ReachabilityProbe = static () => true;
            FrameDemo.Register();
            FrameDemo.OpenOnStart("Setting");
            SceneManager.LoadScene(FrameDemo.FirstScene);
        }
        int frame = 0;
        long dragStart = 0, dragBytes = 0, restStart = 0;
        host.BeforeTick += _ =>
        {
            frame++;
            if (frame == 1) { dragStart = GC.GetAllocatedBytesForCurrentThread(); }
            if (frame <= drag)
            {
                host.ResizeTo(540 + (1200 - 540) * frame / drag, 960 + (700 - 960) * frame / drag);
                if (frame == drag) { dragBytes = GC.GetAllocatedBytesForCurrentThread() - dragStart; }
            }
            if (frame == drag + rest + 1) { restStart = GC.GetAllocatedBytesForCurrentThread(); }
        };
        host.Run(engine);
        long restBytes = GC.GetAllocatedBytesForCurrentThread() - restStart;
        double perFrame = restBytes / (double)Math.Max(1, measured - 1);
        return new BenchResult(
            $"window resized over {drag} frames to 1200x700: {dragBytes / drag} bytes per frame while dragging; at rest {perFrame:0.0} bytes per frame over {measured} frames (target 0)",
            perFrame < 1);
    }
}
