using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>The social SDK of the current engine, chosen once by the App; until then a local one that answers at once.</summary>
public static class SocialService
{
    private sealed class Slot { public ISocialService? Service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static ISocialService Current
    {
        get
        {
            var slot = S;
            return slot.Service ??= new LocalSocialService(new SocialSettings { InitDelayMilliseconds = 0 });
        }
    }

    public static void Use(ISocialService service) => S.Service = service;
}
