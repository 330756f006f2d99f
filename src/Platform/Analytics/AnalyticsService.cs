using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The analytics service of the current engine: the one the App chose when the engine started, else an
/// in-memory recorder (tests and headless runs see what was logged without writing files).
/// </summary>
public static class AnalyticsService
{
    private sealed class Slot { public IAnalyticsService? service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static IAnalyticsService Current
    {
        get
        {
            var slot = S;
            return slot.service ??= new RecordingAnalyticsService();
        }
    }

    public static void Use(IAnalyticsService service) => S.service = service;
}
