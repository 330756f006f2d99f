using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The consent service of the current engine, chosen once by the App. Until then it is a local service for a person
/// outside the consent region that keeps nothing on disk, so headless code never opens a form by surprise.
/// </summary>
public static class ConsentServices
{
    private sealed class Slot { public IConsentService? Service; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static IConsentService Current
    {
        get
        {
            var slot = S;
            return slot.Service ??= new LocalConsentService(new ConsentServiceOptions(), new ConsentDialog(), GameEngine.Current.Dispatcher);
        }
    }

    public static void Use(IConsentService service) => S.Service = service;

    /// <summary>The local service from the platform settings; a region or fault the settings cannot name is warned about and ignored.</summary>
    public static LocalConsentService FromSettings(ConsentSettings settings)
    {
        if (!ConsentServiceOptions.TryParseRegion(settings.Region, out var region))
        {
            Log.Warning($"Unknown consent region \"{settings.Region}\" in the platform settings (eea or other); other is used.");
            region = "other";
        }
        if (!ConsentServiceOptions.TryParseFault(settings.Fault, out var fault, out int code))
        {
            Log.Warning($"Unknown consent fault mode \"{settings.Fault}\" in the platform settings; none is used.");
            fault = ConsentFaultMode.None;
        }
        return CreateLocal(region, fault, code);
    }

    /// <summary>The local service as the App runs it: decision kept in the data folder as consent/consent.json.</summary>
    public static LocalConsentService CreateLocal(string region, ConsentFaultMode fault = ConsentFaultMode.None, int faultCode = 3)
    {
        var options = new ConsentServiceOptions
        {
            Region = region,
            Fault = fault,
            FaultErrorCode = faultCode,
            StorePath = Path.Combine(Application.persistentDataPath, "consent", "consent.json"),
            DeviceId = DeviceInfo.deviceUniqueIdentifier,
        };
        return new LocalConsentService(options, new ConsentDialog(), GameEngine.Current.Dispatcher);
    }
}
