using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>The installations service of the current engine: the App's choice, else a recording one.</summary>
public static class InstallationsService
{
    private sealed class Slot { public IInstallationsService? service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static IInstallationsService Current
    {
        get
        {
            var slot = S;
            return slot.service ??= new RecordingInstallationsService();
        }
    }

    public static void Use(IInstallationsService service) => S.service = service;
}
