using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace DigitRun.App;

/// <summary>
/// Chooses the remote configuration and installations stand-ins for the run and makes the run's helper, with the
/// cache on: --remote-config, else platform.json's address, else the template file in the content folder.
/// </summary>
internal static class RemoteConfigSetup
{
    public static void Start(AppOptions options)
    {
        var settings = PlatformSettings.Current.RemoteConfig;
        if (options.RemoteConfigUrl is { } url) { settings = settings with { Url = url }; }
        var service = HttpRemoteConfigService.FromSettings(settings, Application.contentPath, Application.persistentDataPath);
        service.Offline = options.Offline;
        RemoteConfigService.Use(service);
        InstallationsService.Use(new LocalInstallationsService(Application.persistentDataPath));
        Log.Info("Remote config from " + service.Source);
        FirebaseManagerResource.EnsureRegistered();
        _ = FirebaseManager.instance;
        FirebaseRemoteConfigHelper.Create(CacheSetting.Yes);
    }
}
