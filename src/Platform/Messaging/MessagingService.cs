using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>The push-messaging service of the current engine: the App's choice, else an in-memory double.</summary>
public static class MessagingService
{
    private sealed class Slot { public IMessagingService? service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static IMessagingService Current
    {
        get
        {
            var slot = S;
            return slot.service ??= new RecordingMessagingService();
        }
    }

    public static void Use(IMessagingService service) => S.service = service;
}
