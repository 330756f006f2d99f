/*
 * Turns attribution calls into records for a JsonLinesSink, whose own thread does the file access.
 * InitSDK has to come before StartSDK, because the start reads the receiver stored by then.
 * StartSDK launches a worker task that builds the conversion data and posts the callback through
 * the dispatcher. With writeFiles off there is no sink and the logging calls do nothing, yet the
 * conversion path still runs, install marker included.
 */
using System.Text.Json;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The attribution stand-in: every event, revenue report and set-up step appended as a JSON line to the daily
/// file under "attribution/". After the start, a registered receiver gets the install's conversion data
/// (organic; first launch until the install marker exists), produced on a worker and delivered on the main
/// thread. The developer key is never written anywhere; only whether one is set.
/// </summary>
public sealed class LocalAttributionService : IAttributionService, IDisposable
{
    public const string FolderName = "attribution";
    public const string InstallMarker = "install.json";

    private readonly string _folder;
    private readonly JsonLinesSink? _sink;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly int _conversionDelay;
    private IConversionDataReceiver? _receiver;
    private int _starts;
    private readonly bool _conversionFails;

    public LocalAttributionService(string dataFolder, MainThreadDispatcher dispatcher, int conversionDelayMilliseconds = 300, bool writeFiles = true,
        bool conversionFails = false)
    {
        _conversionFails = conversionFails;
        _folder = Path.Combine(dataFolder, FolderName);
        _dispatcher = dispatcher;
        _conversionDelay = Math.Max(0, conversionDelayMilliseconds);
        if (writeFiles) { _sink = new JsonLinesSink(_folder, FolderName, dispatcher); }
    }

    public JsonLinesSink? Sink => _sink;

    /// <summary>The conversion answer is on its way or delivered (tests wait on it).</summary>
    public Task? Conversion { get; private set; }

    public void SetIsDebug(bool on) => Write("debug", on ? "on" : "off");

    public void InitSDK(string devKey, string appId, IConversionDataReceiver? receiver)
    {
        // StartSDK reads this field once, so a later InitSDK does not redirect an answer already
        // under way.
        _receiver = receiver;
        Write("init", "", new Parameter("dev_key_set", string.IsNullOrEmpty(devKey) ? "false" : "true"),
            new Parameter("app_id_set", string.IsNullOrEmpty(appId) ? "false" : "true"),
            new Parameter("conversion_receiver", receiver is null ? "false" : "true"));
    }

    public void StartSDK()
    {
        Write("start", "");
        var receiver = _receiver;
        // The null test comes first, so a start without a receiver does not use up the single
        // delivery: start, InitSDK with a receiver, start again still delivers. Once a start has
        // counted, later ones only log their line.
        if (receiver is null || Interlocked.Increment(ref _starts) > 1) { return; }
        // The task ends when the callback is queued, not when the receiver has run; after waiting
        // on Conversion the dispatcher must still run its queue.
        Conversion = Task.Run(async () =>
        {
            if (_conversionDelay > 0) { await Task.Delay(_conversionDelay).ConfigureAwait(false); }
            if (_conversionFails)
            {
                _dispatcher.Enqueue(() => receiver.onConversionDataFail("conversion data unavailable (local stand-in set to fail)"));
                return;
            }
            string data = ConversionData();
            _dispatcher.Enqueue(() => receiver.onConversionDataSuccess(data));
        });
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => Write("event", name, ToParameters(values));

    public void SetRevenueModuleDebug(bool on) => Write("revenue_debug", on ? "on" : "off");

    public void StartRevenueModule() => Write("revenue_start", "");

    public void LogAdRevenue(string networkName, MediationNetwork mediation, double revenue, string currencyCode, IReadOnlyDictionary<string, string> values)
    {
        // The three fixed entries come first, hence the + 3. Revenue goes in as a double, so the
        // sink writes a finite amount as a JSON number, while the caller's values become text.
        var list = new List<Parameter>(values.Count + 3)
        {
            new("mediation", mediation == MediationNetwork.GoogleAdMob ? "GoogleAdMob" : "ApplovinMax"),
            new("revenue", revenue),
            new("currency", currencyCode),
        };
        foreach (var kv in values) { list.Add(new Parameter(kv.Key, kv.Value)); }
        Write("ad_revenue", networkName, list.ToArray());
    }

    public void UpdateServerUninstallToken(string token) =>
        Write("uninstall_token", "", new Parameter("token_fingerprint", TokenFingerprint.Of(token)));

    public void Log(string label, string text) => Write("log", label, new Parameter("text", text));

    public void Dispose() => _sink?.Dispose();

    /// <summary>
    /// Runs on the worker task. The marker's existence alone decides the flag; its content is not
    /// read here. If the folder or marker cannot be written, the answer is a first launch, and it
    /// stays so on later runs until a write succeeds.
    /// </summary>
    private string ConversionData()
    {
        bool first = false;
        try
        {
            Directory.CreateDirectory(_folder);
            var marker = Path.Combine(_folder, InstallMarker);
            if (!File.Exists(marker))
            {
                first = true;
                File.WriteAllText(marker, JsonSerializer.Serialize(new Dictionary<string, string> { ["install_time"] = DateTime.UtcNow.ToString("O") }));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { first = true; }
        // The flag is boxed as a bool and serialized as a bare true or false;
        // AttributionData.Parse takes the raw text of non-strings, so its map holds "true" or
        // "false".
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["af_status"] = "Organic",
            ["is_first_launch"] = first,
            ["media_source"] = "organic",
        });
    }

    /// <summary>
    /// Passes null as the record's value, so the line has no "value" field; details travel in the
    /// name or the parameters, as "on" does for SetIsDebug(true).
    /// </summary>
    private void Write(string kind, string name, params Parameter[] parameters) => _sink?.Write(kind, name, null, parameters);

    /// <summary>
    /// Keeps the map's enumeration order; the Parameter constructor turns a null value into empty
    /// text.
    /// </summary>
    private static Parameter[] ToParameters(IReadOnlyDictionary<string, string> values)
    {
        var list = new Parameter[values.Count];
        int i = 0;
        foreach (var kv in values) { list[i++] = new Parameter(kv.Key, kv.Value); }
        return list;
    }
}
