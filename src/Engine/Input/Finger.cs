using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// One touch (the mouse is finger 0). Positions are in pixels, origin top-left, y down. The instance is reused
/// for the next press of the same finger, so copy what you need to keep.
/// </summary>
public sealed class Finger
{
    public int Index { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Movement since the previous event of this finger (zero on the press and when it did not move).</summary>
    public Vector2 ScreenDelta { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    /// <summary>True when the finger is over a user-interface element, as the UI event system reports it.</summary>
    public bool IsOverGui { get; internal set; }
    /// <summary>Seconds (unscaled) since the finger went down.</summary>
    public float Age { get; internal set; }
    /// <summary>True from the press to the release.</summary>
    public bool IsDown { get; internal set; }
    internal float DownTime;
}
