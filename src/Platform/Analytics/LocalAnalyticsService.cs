using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The analytics and crash-reporting stand-in: a dependency check that answers after a short delay on a worker
/// thread (available, unavailable, or failing, as set), and every event, screen view, user property, crash key,
/// crash log line and non-fatal exception appended as one JSON line to the daily file under "analytics/".
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FolderName = "analytics";

    private readonly JsonLinesSink? _sink;

    /// <param name="utcNow">the time each line is stamped with (the wall clock unless given: a simulation stamps its own)</param>
    public LocalAnalyticsService(AnalyticsDependencyMode mode, int checkMilliseconds, string? dataFolder, MainThreadDispatcher? dispatcher, Func<DateTime>? utcNow = null)
    {
        Mode = mode;
        CheckMilliseconds = Math.Max(0, checkMilliseconds);
        if (dataFolder is not null) { _sink = new JsonLinesSink(Path.Combine(dataFolder, FolderName), FolderName, dispatcher, utcNow: utcNow); }
    }

    public AnalyticsDependencyMode Mode { get; set; }
    public int CheckMilliseconds { get; }
    public JsonLinesSink? Sink => _sink;

    /// <summary>The stand-in for the App: mode and delay from the settings (an unknown mode is a warning and "available").</summary>
    public static LocalAnalyticsService FromSettings(AnalyticsSettings settings, string? modeOverride, string dataFolder, MainThreadDispatcher dispatcher)
    {
        string text = modeOverride ?? settings.DependencyStatus;
        if (!AnalyticsDependencyModes.TryParse(text, out var mode))
        {
            Engine.Log.Warning($"unknown analytics dependency status \"{text}\" (one of {string.Join(", ", AnalyticsDependencyModes.Names)}); available is used");
        }
        return new LocalAnalyticsService(mode, settings.DependencyCheckMilliseconds, settings.WriteFiles ? dataFolder : null, dispatcher);
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var mode = Mode;
        int delay = CheckMilliseconds;
        // Without a delay the answer is ready at once, so events logged in the first frame are kept.
        if (delay == 0)
        {
            return mode switch
            {
                AnalyticsDependencyMode.Unavailable => Task.FromResult(DependencyStatus.UnavailableMissing),
                AnalyticsDependencyMode.Throws => Task.FromException<DependencyStatus>(new InvalidOperationException("the dependency status request failed")),
                _ => Task.FromResult(DependencyStatus.Available),
            };
        }
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            return mode switch
            {
                AnalyticsDependencyMode.Unavailable => DependencyStatus.UnavailableMissing,
                AnalyticsDependencyMode.Throws => throw new InvalidOperationException("the dependency status request failed"),
                _ => DependencyStatus.Available,
            };
        });
    }

    public void LogEvent(string name, ReadOnlySpan<Parameter> parameters) => _sink?.Write("event", name, null, parameters);

    public void SetUserProperty(string name, string value) => _sink?.Write("user_property", name, value, default);

    public void SetCustomKey(string key, string value) => _sink?.Write("custom_key", key, value, default);

    public void Log(string message) => _sink?.Write("crash_log", "", message, default);

    public void RecordException(Exception exception) =>
        _sink?.Write("exception", exception.GetType().Name, exception.Message, default);

    public void Dispose() => _sink?.Dispose();
}
