using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// The canvas layout at desktop sizes, headless, on the frame's real screens: the demo main screen with the settings
/// screen, a yes/no popup, the loading overlay and a toast open over it. Measures the layout pass for all canvases
/// after a resize at 1920×1080 (every rectangle placed again; target at most 0.2 ms), and the bytes allocated per
/// frame (tick, layout, draw through a counting painter) once a window drag has settled (target 0).
/// </summary>
public static class LayoutBenchmark
{
    public sealed record Result(int Rects, int Canvases, double LayoutMicroseconds, double SettledFrameMicroseconds, long SettledBytes, long DragBytesPerFrame)
    {
        public bool Passed => LayoutMicroseconds <= 200 && SettledBytes == 0;

        public override string ToString() =>
            $"layout pass of {Rects} rects in {Canvases} canvases after a resize at 1920x1080: {LayoutMicroseconds:0.0} us (target <= 200); " +
            $"settled after a window drag: frame {SettledFrameMicroseconds:0.0} us, {SettledBytes} bytes over 1000 frames (target 0); " +
            $"while dragging {DragBytesPerFrame} bytes per frame";
    }

    public static Result Run()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        engine.App.ReachabilityProbe = static () => true;
        var input = engine.GetSystem<InputSystem>();
        FrameDemo.Register();
        SceneManager.LoadScene(FrameDemo.FirstScene);
        engine.StepSeconds(0.5);
        foreach (var screen in new[] { "Setting", "Popup:YES_NO", "Loading", "Toast" })
        {
            FrameDemo.Open(screen);
            engine.StepSeconds(0.6);
        }
        var painter = new CountingPainter();
        input.SetScreenSize(1920, 1080);
        int rects = UiLayout.Refresh(engine);
        int canvases = EventSystem.Of(engine).SortedCanvases.Count;

        // The layout pass alone: each round changes the width by a pixel, so every rectangle is placed again.
        // The best of 30 batches is reported: on a busy machine the mean mostly measures the other processes.
        for (int i = 0; i < 200; i++) { input.SetScreenSize(1920 - (i & 1), 1080); UiLayout.Refresh(engine); }
        double layoutUs = double.MaxValue;
        var watch = new Stopwatch();
        for (int batch = 0; batch < 30; batch++)
        {
            const int rounds = 100;
            watch.Restart();
            for (int i = 0; i < rounds; i++)
            {
                input.SetScreenSize(1920 - (i & 1), 1080);
                UiLayout.Refresh(engine);
            }
            layoutUs = Math.Min(layoutUs, watch.Elapsed.TotalMilliseconds * 1000.0 / rounds);
        }

        void Frame()
        {
            engine.Step(1);
            UiLayout.Refresh(engine);
            painter.Calls = 0;
            UiRenderer.Draw(engine, painter);
        }

        // A drag of the window's corner from 540×960 to 1920×1080 over 120 frames, then it rests there.
        const int drag = 120;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < drag; i++)
        {
            input.SetScreenSize(540 + (1920 - 540) * i / (drag - 1), 960 + (1080 - 960) * i / (drag - 1));
            Frame();
        }
        long dragBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / drag;
        for (int i = 0; i < 60; i++) { Frame(); }

        const int frames = 1000;
        watch.Restart();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { Frame(); }
        long settledBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double frameUs = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
        return new Result(rects, canvases, layoutUs, frameUs, settledBytes, dragBytes);
    }
}
