namespace DigitRun.Engine.Raylib;

/// <summary>
/// Tells when a changing window placement has come to rest: a drag of the window's edge changes it every frame, and
/// only the placement that then holds still for <see cref="frames"/> frames in a row is reported, once. Allocates nothing.
/// </summary>
public sealed class PlacementSettler
{
    private readonly int _frames;
    private WindowPlacement _reported;
    private WindowPlacement _pending;
    private int _still;

    public PlacementSettler(int frames, WindowPlacement start)
    {
        _frames = Math.Max(1, frames);
        Reset(start);
    }

    public int frames => _frames;

    /// <summary>Takes <paramref name="placement"/> as known (nothing to report about it).</summary>
    public void Reset(WindowPlacement placement)
    {
        _reported = placement;
        _pending = placement;
        _still = 0;
    }

    /// <summary>One frame's placement; true on the frame a new placement has held still long enough (report it).</summary>
    public bool Observe(WindowPlacement now)
    {
        if (now != _pending) { _pending = now; _still = 0; return false; }
        if (now == _reported) { return false; }
        if (++_still < _frames) { return false; }
        _reported = now;
        return true;
    }
}
