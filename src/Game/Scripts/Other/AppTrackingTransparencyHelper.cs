using DigitRun.Engine;

/// <summary>
/// Tracking authorisation. The desktop, like Android, has no such prompt: <see cref="Init"/> answers 0 at once.
/// Statuses a platform reports arrive through <see cref="AuthorizationTrackingReceived"/>.
/// </summary>
public sealed class AppTrackingTransparencyHelper : Component
{
    public bool initOnStart = true;

    private sealed class Slot { public Action<int>? onTrackingStatusReceived; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static Action<int>? onTrackingStatusReceived
    {
        get => S.onTrackingStatusReceived;
        set => S.onTrackingStatusReceived = value;
    }

    /// <summary>On this platform nothing is asked; the designer setting has no step to run.</summary>
    public override void Start() { }

    public static void Init(Action<int>? callback)
    {
        callback?.Invoke(0);
    }

    public static void AuthorizationTrackingReceived(int status)
    {
        Log.Info("Tracking status received: " + status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        S.onTrackingStatusReceived?.Invoke(status);
    }
}
