using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The remote configuration service of the current engine: the one the App chose when the engine started, else
/// a recording service with an empty template (tests and headless runs never touch the network by accident).
/// </summary>
public static class RemoteConfigService
{
    private sealed class Slot { public IRemoteConfigService? service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static IRemoteConfigService Current
    {
        get
        {
            var slot = S;
            return slot.service ??= new RecordingRemoteConfigService();
        }
    }

    public static void Use(IRemoteConfigService service) => S.service = service;
}
