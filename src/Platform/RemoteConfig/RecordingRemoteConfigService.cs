namespace DigitRun.Platform;

/// <summary>
/// A remote configuration service for tests: the template is set in code, every call is recorded, and a fetch
/// or an activation can be told to fail, be cancelled or wait for the test to release it.
/// </summary>
public sealed class RecordingRemoteConfigService : IRemoteConfigService
{
    private readonly object _gate = new();
    private List<KeyValuePair<string, string>> _template = new();
    private List<KeyValuePair<string, string>>? _fetched;
    private List<KeyValuePair<string, string>> _active = new();
    private Dictionary<string, string> _activeLookup = new(StringComparer.Ordinal);

    /// <summary>Thrown by the next fetches (null: fetches succeed).</summary>
    public Exception? FetchError { get; set; }
    /// <summary>Thrown by activation (null: activation succeeds).</summary>
    public Exception? ActivateError { get; set; }
    /// <summary>Activation ends cancelled.</summary>
    public bool CancelActivation { get; set; }
    /// <summary>When set, fetches wait for it before they finish (complete it from the test).</summary>
    public TaskCompletionSource? FetchGate { get; set; }

    public List<TimeSpan> FetchExpirations { get; } = new();
    public int ActivateCount { get; private set; }
    /// <summary>What each activation answered: whether it changed any value.</summary>
    public List<bool> Activations { get; } = new();
    public IReadOnlyDictionary<string, object>? Defaults { get; private set; }

    /// <summary>Sets the template the next fetch answers, in listing order.</summary>
    public RecordingRemoteConfigService WithTemplate(params (string Key, string Value)[] values)
    {
        lock (_gate) { _template = values.Select(v => new KeyValuePair<string, string>(v.Key, v.Value)).ToList(); }
        return this;
    }

    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        lock (_gate) { FetchExpirations.Add(cacheExpiration); }
        if (FetchGate is { } gate) { await gate.Task.ConfigureAwait(false); }
        if (FetchError is { } error) { throw error; }
        lock (_gate) { _fetched = new List<KeyValuePair<string, string>>(_template); }
    }

    public Task<bool> ActivateAsync()
    {
        ActivateCount++;
        if (ActivateError is { } error) { return Task.FromException<bool>(error); }
        if (CancelActivation) { return Task.FromCanceled<bool>(new CancellationToken(canceled: true)); }
        lock (_gate)
        {
            if (_fetched is null) { return Task.FromResult(false); }
            bool changed = !_fetched.SequenceEqual(_active);
            _active = _fetched;
            _activeLookup = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in _active) { _activeLookup[key] = value; }
            _fetched = null;
            Activations.Add(changed);
            return Task.FromResult(changed);
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        Defaults = defaults;
        return Task.CompletedTask;
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (_gate) { return _activeLookup.TryGetValue(key, out var text) ? new RemoteConfigValue(text, ValueSource.RemoteValue) : RemoteConfigValue.Static; }
    }

    public IReadOnlyList<KeyValuePair<string, string>> GetAll()
    {
        lock (_gate) { return _active.ToArray(); }
    }
}
