using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// The UI on a headless engine: a settings-like screen of 60 buttons with labels, toggles and sliders in two
/// canvases plus a popup. Per frame it runs the engine frame, draws through a painter that only counts and raycasts
/// the pointer. Measured still (nothing changes) and moving (the root panel slides, so every rectangle is laid out
/// again). Target: no allocation per frame in either case.
/// </summary>
public static class UiBenchmark
{
    public sealed record Result(double StillFrameMicroseconds, long StillBytes, double MovingFrameMicroseconds, long MovingBytes, int DrawCalls)
    {
        public bool Passed => StillBytes == 0 && MovingBytes == 0;

        public override string ToString() =>
            $"ui frame + draw + raycast ({DrawCalls} draw calls): still {StillFrameMicroseconds:0.0} us, {StillBytes} bytes over 1000 frames (target 0); " +
            $"moving {MovingFrameMicroseconds:0.0} us, {MovingBytes} bytes over 1000 frames (target 0)";
    }

    public static Result Run()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var canvas = Ui.Canvas("Main");
        var panel = Ui.Panel(canvas, "Panel", Anchors.Stretch, new Vector2(-80, -80), Color.white, 40);
        for (int i = 0; i < 60; i++)
        {
            var b = Ui.Button(panel, $"B{i}", $"Button {i}", new Vector2(300, 80)).Anchor(Anchors.TopLeft).At(40 + (i % 3) * 330, -40 - (i / 3) * 90);
            b.Group().alpha = 0.95f;
        }
        var popup = Ui.Canvas("Popup", 10);
        var window = Ui.Panel(popup, "Window", Anchors.Center, new Vector2(800, 900), Color.white, 50);
        for (int i = 0; i < 5; i++)
        {
            Ui.Toggle(window, $"T{i}", i % 2 == 0, label: $"Option {i}").At(0, 300 - i * 120);
            Ui.Slider(window, $"S{i}", new Vector2(600, 60), 0, 1, i / 5f).At(0, -350 + i * 20);
        }
        var painter = new CountingPainter();
        var events = EventSystem.Of(engine);
        var pointer = new Vector2(270, 480);
        void Frame()
        {
            engine.Step(1);
            painter.Calls = 0;
            UiRenderer.Draw(engine, painter);
            events.Raycast(pointer);
        }
        for (int i = 0; i < 120; i++) { Frame(); }

        const int frames = 1000;
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { Frame(); }
        long stillBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double stillUs = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;

        var rt = panel.rectTransform;
        watch.Restart();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            rt.anchoredPosition = new Vector2(i % 50, 0);
            Frame();
        }
        long movingBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double movingUs = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
        return new Result(stillUs, stillBytes, movingUs, movingBytes, painter.Calls);
    }
}
