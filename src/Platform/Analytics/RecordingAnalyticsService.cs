namespace DigitRun.Platform;

/// <summary>
/// The analytics service for tests and headless runs: keeps every record in memory. The dependency check
/// answers <see cref="Status"/> at once, unless the test holds it with <see cref="HoldCheck"/> and answers later
/// with <see cref="Answer"/> or <see cref="Fail"/> (from any thread, as the real service may; what waits on
/// the check runs on that thread before the answer returns).
/// </summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsRecord> _records = new();
    private TaskCompletionSource<DependencyStatus>? _held;

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    /// <summary>When set, the check faults with this at once.</summary>
    public Exception? CheckThrows { get; set; }
    public int CheckCount { get; private set; }

    public IReadOnlyList<AnalyticsRecord> Records { get { lock (_records) { return _records.ToArray(); } } }

    public IReadOnlyList<AnalyticsRecord> Events => Of(AnalyticsRecordKind.Event);

    public IReadOnlyList<AnalyticsRecord> Of(AnalyticsRecordKind kind)
    {
        lock (_records) { return _records.Where(r => r.Kind == kind).ToArray(); }
    }

    /// <summary>The names of the events logged so far, in order.</summary>
    public IReadOnlyList<string> EventNames => Events.Select(e => e.Name).ToArray();

    /// <summary>The next check waits until <see cref="Answer"/> or <see cref="Fail"/>.</summary>
    public void HoldCheck() => _held = new TaskCompletionSource<DependencyStatus>();

    public void Answer(DependencyStatus status) => Take().SetResult(status);

    public void Fail(Exception e) => Take().SetException(e);

    private TaskCompletionSource<DependencyStatus> Take()
    {
        var held = _held ?? throw new InvalidOperationException("no dependency check is held");
        _held = null;
        return held;
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        CheckCount++;
        if (_held is { } held) { return held.Task; }
        if (CheckThrows is { } e) { return Task.FromException<DependencyStatus>(e); }
        return Task.FromResult(Status);
    }

    public void LogEvent(string name, ReadOnlySpan<Parameter> parameters) =>
        Add(AnalyticsRecordKind.Event, name, "", parameters.ToArray());

    public void SetUserProperty(string name, string value) => Add(AnalyticsRecordKind.UserProperty, name, value);
    public void SetCustomKey(string key, string value) => Add(AnalyticsRecordKind.CustomKey, key, value);
    public void Log(string message) => Add(AnalyticsRecordKind.CrashLog, "", message);
    public void RecordException(Exception exception) => Add(AnalyticsRecordKind.Exception, exception.GetType().Name, exception.Message);

    public void Clear() { lock (_records) { _records.Clear(); } }

    private void Add(AnalyticsRecordKind kind, string name, string value, Parameter[]? parameters = null)
    {
        var record = new AnalyticsRecord(kind, name ?? "", value ?? "", parameters ?? Array.Empty<Parameter>(), Environment.CurrentManagedThreadId);
        lock (_records) { _records.Add(record); }
    }
}
