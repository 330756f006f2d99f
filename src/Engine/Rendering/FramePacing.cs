namespace DigitRun.Engine;

/// <summary>
/// What the game tells the window about drawing: a hold makes every frame drawn however still it is (a measurement of
/// the frame rate must measure drawn frames), and <see cref="RequestDraw"/> draws the next frame once (for a change the
/// window cannot see in the frame's content). Per engine; headless engines keep it too, unused.
/// </summary>
public sealed class FramePacing
{
    private readonly HashSet<object> _holds = new(ReferenceEqualityComparer.Instance);

    public static FramePacing Of(GameEngine engine) => engine.GetService(static () => new FramePacing());
    public static FramePacing Current => Of(GameEngine.Current);

    /// <summary>True while someone holds every frame drawn.</summary>
    public bool FullRateHeld => _holds.Count > 0;

    /// <summary>Every frame is drawn until <paramref name="owner"/> lets go (<see cref="Release"/>; a second hold by the same owner is one).</summary>
    public void Hold(object owner) => _holds.Add(owner);
    public void Release(object owner) => _holds.Remove(owner);

    /// <summary>Set by <see cref="RequestDraw"/>, cleared by the window when it took it.</summary>
    public bool DrawRequested { get; private set; }
    public void RequestDraw() => DrawRequested = true;

    /// <summary>The window's: reads and clears the request.</summary>
    public bool TakeDrawRequest()
    {
        bool was = DrawRequested;
        DrawRequested = false;
        return was;
    }
}
