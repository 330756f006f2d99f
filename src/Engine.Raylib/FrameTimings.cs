using System.Diagnostics;

namespace DigitRun.Engine.Raylib;

/// <summary>Accumulated time per part of the window's frame, for benchmarks and diagnostics.</summary>
public sealed class FrameTimings
{
    private long _tick, _draw, _present, _loop, _interface;
    private long _lastTick, _lastDraw, _lastPresent;
    public int Frames { get; private set; }

    internal void Add(long loop, long tick, long draw, long present)
    {
        _loop += loop; _tick += tick; _draw += draw; _present += present;
        _lastTick = tick; _lastDraw = draw; _lastPresent = present;
        Frames++;
    }

    /// <summary>
    /// What the last frame allocated on the loop's thread: in the tick (the game), in deciding and drawing the picture
    /// (the still-screen check included), and in presenting it with the work after the frame.
    /// </summary>
    public (long Tick, long Draw, long Present) LastBytes { get; private set; }

    internal void AddBytes(long tick, long draw, long present) => LastBytes = (tick, draw, present);

    /// <summary>Time of the interface pass (a share of the draw), added by the window as it draws.</summary>
    internal void AddInterface(long ticks) => _interface += ticks;

    public void Reset() { _loop = _tick = _draw = _present = _interface = 0; Frames = 0; }

    private double Ms(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;
    public double TickMs => Ms(_tick);
    public double DrawMs => Ms(_draw);
    /// <summary>The interface pass's share of <see cref="DrawMs"/> (handing its shapes to the driver, not their pixels, which come at the present).</summary>
    public double InterfaceMs => Ms(_interface);
    public double PresentMs => Ms(_present);
    /// <summary>Before the tick: the window's events and state, input, and the hooks called before the tick.</summary>
    public double LoopMs => Ms(_loop);

    /// <summary>The last frame's parts in ms: the engine's tick, drawing, and presenting (which includes the wait for the frame rate).</summary>
    public (double Tick, double Draw, double Present) Last =>
        (_lastTick * 1000.0 / Stopwatch.Frequency, _lastDraw * 1000.0 / Stopwatch.Frequency, _lastPresent * 1000.0 / Stopwatch.Frequency);

    public override string ToString() => $"window and input {LoopMs:0.00} ms, tick {TickMs:0.00} ms, draw {DrawMs:0.00} ms, present {PresentMs:0.00} ms per frame";
}
