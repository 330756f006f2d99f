namespace DigitRun.Platform;

/// <summary>
/// The analytics and crash-reporting service as the facade sees it. The dependency check may complete on any
/// thread; the logging calls may come from any thread, return at once and never throw.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where possible fixes) what the service needs; the task may fault.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>An event with its parameters (copied; the span may be reused at once).</summary>
    void LogEvent(string name, ReadOnlySpan<Parameter> parameters);

    void SetUserProperty(string name, string value);

    /// <summary>A key attached to future crash reports.</summary>
    void SetCustomKey(string key, string value);

    /// <summary>A log line attached to future crash reports.</summary>
    void Log(string message);

    /// <summary>A non-fatal crash report.</summary>
    void RecordException(Exception exception);
}
