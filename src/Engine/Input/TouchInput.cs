namespace DigitRun.Engine;

/// <summary>
/// Global finger events of the current engine (see <see cref="InputSystem"/> for their order). Subscribe in
/// OnEnable and unsubscribe in OnDisable; handlers run at the start of the frame, before Update.
/// </summary>
public static class TouchInput
{
    private static InputSystem S => GameEngine.Current.GetSystem<InputSystem>();

    public static event Action<Finger> OnFingerDown { add => S.FingerDown += value; remove => S.FingerDown -= value; }
    public static event Action<Finger> OnFingerUpdate { add => S.FingerUpdate += value; remove => S.FingerUpdate -= value; }
    public static event Action<Finger> OnFingerUp { add => S.FingerUp += value; remove => S.FingerUp -= value; }

    /// <summary>True on the frame the back key (Escape) went down.</summary>
    public static bool BackKeyDown => S.GetKeyDown(Key.Escape);

    /// <summary>The UI event system's answer to "is this screen position over the interface?".</summary>
    public static Func<System.Numerics.Vector2, bool>? OverGuiProbe { get => S.OverGuiProbe; set => S.OverGuiProbe = value; }
}
