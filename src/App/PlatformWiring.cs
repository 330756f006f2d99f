using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.App;

/// <summary>
/// Chooses the local stand-ins of the outside services once, when the engine starts: settings from
/// content/platform.json with the command line on top, files under the data folder. Dispose flushes them.
/// </summary>
public sealed class PlatformWiring : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public PlatformSettings Settings { get; }

    public PlatformWiring(GameEngine engine, AppOptions options)
    {
        Settings = PlatformSettings.Load(Path.Combine(Application.contentPath, PlatformSettings.FileName));
        PlatformSettings.Use(Settings);
        string data = Application.persistentDataPath;

        var analytics = LocalAnalyticsService.FromSettings(Settings.Analytics, options.Analytics, data, engine.Dispatcher);
        AnalyticsService.Use(analytics);
        _owned.Add(analytics);

        var attribution = new LocalAttributionService(data, engine.Dispatcher, Settings.Attribution.ConversionDelayMilliseconds, Settings.Attribution.WriteFiles,
            conversionFails: Settings.Attribution.ConversionOutcome == "fail");
        AttributionService.Use(attribution);
        _owned.Add(attribution);

        MessagingService.Use(new LocalMessagingService(data, engine.Dispatcher, Settings.Messaging));
        ReviewService.Use(new DialogReviewService(Settings.Review));
        SocialService.Use(new LocalSocialService(Settings.Social));
    }

    public void Dispose()
    {
        foreach (var service in _owned) { service.Dispose(); }
        _owned.Clear();
    }
}
