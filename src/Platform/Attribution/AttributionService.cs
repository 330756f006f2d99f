using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>The attribution service of the current engine: the App's choice, else an in-memory recorder.</summary>
public static class AttributionService
{
    private sealed class Slot { public IAttributionService? service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static IAttributionService Current
    {
        get
        {
            var slot = S;
            return slot.service ??= new RecordingAttributionService();
        }
    }

    public static void Use(IAttributionService service) => S.service = service;
}
