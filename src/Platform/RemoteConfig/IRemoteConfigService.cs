namespace DigitRun.Platform;

/// <summary>
/// The remote configuration service as the game's helper sees it. Fetch and activate may finish on any thread
/// and fail with a <see cref="RemoteConfigException"/> (a numeric code and a message); the value reads are
/// safe from the main thread while a fetch runs.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>
    /// Fetches the template. Within <paramref name="cacheExpiration"/> of the last network fetch the service may
    /// answer from its own stored copy; zero always asks the network. Fetched values wait for <see cref="ActivateAsync"/>.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default);

    /// <summary>Makes the fetched values the active ones; true when that changed any value.</summary>
    Task<bool> ActivateAsync();

    /// <summary>In-app defaults answered for keys the template does not define.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>The active value of a key; a key nobody defined has the source <see cref="ValueSource.StaticValue"/>.</summary>
    RemoteConfigValue GetValue(string key);

    /// <summary>Every active key with its text, in the order the template listed them.</summary>
    IReadOnlyList<KeyValuePair<string, string>> GetAll();
}
