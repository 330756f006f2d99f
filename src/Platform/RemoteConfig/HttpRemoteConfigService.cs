using System.Net;
using System.Net.Http;
using System.Text.Json;

namespace DigitRun.Platform;

/// <summary>
/// The remote configuration stand-in: fetches the template over HTTP from a URL, or reads the template file
/// when no URL is set. A network fetch is kept as the service's own copy in the data folder, and a fetch within
/// the cache expiration of it is answered from that copy; the template file is always read afresh. Failures are <see cref="RemoteConfigException"/>s:
/// an unreachable server (or a redirect that is not followed) is code 1, no answer within the time-out code 2, an HTTP error status code 3, an answer
/// that is not a template code 4. Nothing here logs (fetches run off the main thread); the helper reports.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    public const string StoreFolder = "remote-config";
    public const string StoreFile = "fetched.json";
    private const long MaxTemplateBytes = 4 * 1024 * 1024;

    private readonly string? _url;
    private readonly string? _templateFile;
    private readonly string? _storePath;
    private readonly Func<DateTime> _utcNow;
    private readonly HttpClient _client;
    private readonly object _gate = new();
    private IReadOnlyList<KeyValuePair<string, string>>? _fetched;
    private Snapshot _active = Snapshot.Empty;
    private IReadOnlyDictionary<string, string> _defaults = new Dictionary<string, string>();
    private int _networkFetches;

    /// <param name="url">http or https address of the template; null or empty reads <paramref name="templateFile"/>.</param>
    /// <param name="dataFolder">where the service keeps its own copy; null keeps none.</param>
    public HttpRemoteConfigService(string? url, string? templateFile, string? dataFolder, TimeSpan timeout, Func<DateTime>? utcNow = null)
    {
        _url = string.IsNullOrWhiteSpace(url) ? null : url.Trim();
        _templateFile = templateFile;
        _storePath = dataFolder is null ? null : Path.Combine(dataFolder, StoreFolder, StoreFile);
        Timeout = timeout;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        // The time-out is ours (per fetch, covering the whole body), not the client's.
        // Redirects are followed here, not by the client: only a few, and only to http(s) (see RedirectTarget).
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxTemplateBytes };
    }

    /// <summary>The stand-in as the settings describe it.</summary>
    public static HttpRemoteConfigService FromSettings(RemoteConfigSettings settings, string contentRoot, string? dataFolder) =>
        new(settings.Url,
            string.IsNullOrWhiteSpace(settings.TemplateFile) ? null : Path.Combine(contentRoot, settings.TemplateFile),
            dataFolder,
            TimeSpan.FromSeconds(settings.TimeoutSeconds));

    /// <summary>The URL (without user information, query values masked: <see cref="AddressRedaction"/>), else the
    /// template file: what a fetch reads, in the form that may be logged, stored and sent.</summary>
    public string Source => _url is not null ? AddressRedaction.Redact(_url) : _templateFile ?? "(none)";

    /// <summary>How long a fetch waits for the whole answer (zero or less: 10 s).</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero ? value : TimeSpan.FromSeconds(10);
    }

    private TimeSpan _timeout;

    /// <summary>Behave as if there were no network (--offline): a fetch from a URL fails as unreachable.</summary>
    public bool Offline { get; set; }

    /// <summary>True when the last fetch was answered from the stored copy instead of the network.</summary>
    public bool LastFetchFromStore { get; private set; }

    /// <summary>Fetches that went to the server or the template file.</summary>
    public int NetworkFetchCount => Volatile.Read(ref _networkFetches);

    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        // Only network fetches are kept: the template file is read afresh, so an edit to it shows on the next start.
        if (_url is not null && cacheExpiration > TimeSpan.Zero && TryReadStore(cacheExpiration) is { } stored)
        {
            LastFetchFromStore = true;
            lock (_gate) { _fetched = stored; }
            return;
        }
        LastFetchFromStore = false;
        Interlocked.Increment(ref _networkFetches);
        string text = _url is not null ? await DownloadAsync(_url, cancellationToken).ConfigureAwait(false) : await ReadTemplateFileAsync(cancellationToken).ConfigureAwait(false);
        var values = RemoteConfigTemplate.Parse(text);
        lock (_gate) { _fetched = values; }
        if (_url is not null) { WriteStore(values); }
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null) { return Task.FromResult(false); }
            var next = new Snapshot(_fetched);
            bool changed = !next.SameAs(_active);
            _active = next;
            _fetched = null;
            return Task.FromResult(changed);
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            texts[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? "",
            };
        }
        Volatile.Write(ref _defaults, texts);
        return Task.CompletedTask;
    }

    public RemoteConfigValue GetValue(string key)
    {
        var active = Volatile.Read(ref _active);
        if (active.Lookup.TryGetValue(key, out var text)) { return new RemoteConfigValue(text, ValueSource.RemoteValue); }
        if (Volatile.Read(ref _defaults).TryGetValue(key, out var fallback)) { return new RemoteConfigValue(fallback, ValueSource.DefaultValue); }
        return RemoteConfigValue.Static;
    }

    public IReadOnlyList<KeyValuePair<string, string>> GetAll() => Volatile.Read(ref _active).Values;

    public void Dispose() => _client.Dispose();

    private async Task<string> DownloadAsync(string url, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsHttp(uri))
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Unreachable, $"\"{AddressRedaction.Redact(url)}\" is not an http or https address");
        }
        if (Offline)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Unreachable, $"Could not reach {Origin(uri)}: the device is offline");
        }
        var limit = _timeout;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(limit);
        var current = uri;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var response = await _client.GetAsync(current, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    current = RedirectTarget(current, response, redirects);
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    throw new RemoteConfigException(RemoteConfigErrorCode.ServerError, $"The server answered {(int)response.StatusCode} {response.ReasonPhrase}");
                }
                return await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Timeout, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"No answer from {Origin(current)} within {limit.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException e) when (e.StatusCode is null && e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError or HttpRequestError.SecureConnectionError)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Unreachable, $"Could not reach {Origin(current)}: {Scrubbed(e.Message, current)}", e);
        }
        catch (HttpRequestException e)
        {
            // A cut-off answer, a body over the size limit, a broken protocol: what came back is no template.
            throw new RemoteConfigException(RemoteConfigErrorCode.BadTemplate, $"The answer from {Origin(current)} could not be read: {Scrubbed(e.Message, current)}", e);
        }
        catch (Exception e) when (e is not RemoteConfigException and not OperationCanceledException)
        {
            // Whatever else the transport raises is a failed fetch with one line, never an escaped exception.
            throw new RemoteConfigException(RemoteConfigErrorCode.BadTemplate, $"The fetch from {Origin(current)} failed: {Scrubbed(e.Message, current)}", e);
        }
    }

    /// <summary>At most this many redirects are followed; a server that sends more is misbehaving.</summary>
    public const int MaxRedirects = 5;

    private static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Where a redirect leads, if it may be followed: an http(s) address, no step down from https to
    /// http, and no more than <see cref="MaxRedirects"/> in a row. Anything else means the template cannot be
    /// reached (code 1, as for a configured address that is not http): one warning, no report of an exception.</summary>
    private static Uri RedirectTarget(Uri from, HttpResponseMessage response, int redirectsSoFar)
    {
        int status = (int)response.StatusCode;
        if (redirectsSoFar >= MaxRedirects)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Unreachable, $"The server at {Origin(from)} redirected more than {MaxRedirects} times");
        }
        string? location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
        if (string.IsNullOrWhiteSpace(location) || !Uri.TryCreate(from, location.Trim(), out var target))
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Unreachable, $"The server at {Origin(from)} answered {status} without a usable address to go to");
        }
        if (!IsHttp(target))
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Unreachable, $"The server at {Origin(from)} redirected to a {target.Scheme} address, which is not followed (only http and https are)");
        }
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.Unreachable, $"The server at {Origin(from)} redirected from https to plain http, which is not followed");
        }
        return target;
    }

    /// <summary>Scheme, host and port of an address, without user information: what messages name.</summary>
    private static string Origin(Uri uri) => AddressRedaction.Redact(uri.GetLeftPart(UriPartial.Authority));

    private string Scrubbed(string message, Uri current) =>
        AddressRedaction.Scrub(AddressRedaction.Scrub(message, _url), current.OriginalString);

    private async Task<string> ReadTemplateFileAsync(CancellationToken cancellationToken)
    {
        if (_templateFile is null || !File.Exists(_templateFile))
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.NoTemplate, $"No remote configuration address is set and the template file {_templateFile ?? "(none)"} does not exist");
        }
        try { return await File.ReadAllTextAsync(_templateFile, cancellationToken).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.NoTemplate, $"The template file {_templateFile} could not be read: {e.Message}", e);
        }
    }

    private IReadOnlyList<KeyValuePair<string, string>>? TryReadStore(TimeSpan cacheExpiration)
    {
        if (_storePath is null || !File.Exists(_storePath)) { return null; }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_storePath));
            var root = document.RootElement;
            // The stored copy names its address by a fingerprint (the "source" it also holds is the cleaned form,
            // which two addresses differing only in a key share); a copy without one came from an older version.
            if (!root.TryGetProperty("sourceKey", out var key) || key.GetString() != AddressRedaction.Fingerprint(_url!)) { return null; }
            var fetchedAt = root.GetProperty("fetchedAtUtc").GetDateTime().ToUniversalTime();
            var age = _utcNow() - fetchedAt;
            if (age < TimeSpan.Zero || age >= cacheExpiration) { return null; }
            return RemoteConfigTemplate.Parse(root.GetProperty("values").GetRawText());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException or RemoteConfigException)
        {
            // A stored copy that cannot be read is no copy: the fetch goes to the network.
            return null;
        }
    }

    private void WriteStore(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        if (_storePath is null) { return; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_storePath)!);
            using var stream = new MemoryStream();
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteString("source", Source);
                writer.WriteString("sourceKey", AddressRedaction.Fingerprint(_url!));
                writer.WriteString("fetchedAtUtc", _utcNow().ToUniversalTime());
                writer.WriteStartObject("values");
                foreach (var (key, value) in values) { writer.WriteString(key, value); }
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            string temp = _storePath + ".tmp";
            File.WriteAllBytes(temp, stream.ToArray());
            File.Move(temp, _storePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a stored copy the next fetch simply goes to the network again.
        }
    }

    private sealed class Snapshot
    {
        public static readonly Snapshot Empty = new(Array.Empty<KeyValuePair<string, string>>());

        public Snapshot(IReadOnlyList<KeyValuePair<string, string>> values)
        {
            Values = values;
            var lookup = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in values) { lookup[key] = value; }
            Lookup = lookup;
        }

        public IReadOnlyList<KeyValuePair<string, string>> Values { get; }
        public IReadOnlyDictionary<string, string> Lookup { get; }

        public bool SameAs(Snapshot other) =>
            Lookup.Count == other.Lookup.Count && Lookup.All(p => other.Lookup.TryGetValue(p.Key, out var v) && v == p.Value);
    }
}
