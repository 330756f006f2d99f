using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The remote configuration service of the current engine: the one the App chose when the engine started, else
/// a recording service with an empty template (tests and headless runs never touch the network by accident).
/// </summary>
public static class RemoteConfigService
{
    // Disposed with the engine, which closes the stand-in's HTTP client.
    private sealed class Slot : IDisposable
    {
        public IRemoteConfigService? service;

        public void Dispose() => (service as IDisposable)?.Dispose();
    }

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
