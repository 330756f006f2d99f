/*
 * Turns each attribution call into an AttributionRecord appended to one list, which is also the
 * lock for adding and reading. Events, Revenues and InitCount filter a copy of that list by kind.
 * StartSDK only records: the receiver is kept but not called, so a test delivers conversion data
 * through Receiver itself.
 */
namespace DigitRun.Platform;

/// <summary>The attribution service for tests and headless runs: keeps every call in memory, in order.</summary>
public sealed class RecordingAttributionService : IAttributionService
{
    private readonly List<AttributionRecord> _records = new();

    /// <summary>
    /// Returns a snapshot; a list fetched before a call does not grow with it.
    /// </summary>
    public IReadOnlyList<AttributionRecord> Records { get { lock (_records) { return _records.ToArray(); } } }
    /// <summary>
    /// The kind strings here must match those the recording methods pass, or the filter silently
    /// comes back empty.
    /// </summary>
    public IReadOnlyList<AttributionRecord> Events => Records.Where(r => r.Kind == "event").ToArray();
    public IReadOnlyList<AttributionRecord> Revenues => Records.Where(r => r.Kind == "ad_revenue").ToArray();
    public IConversionDataReceiver? Receiver { get; private set; }
    public int InitCount => Records.Count(r => r.Kind == "init");
    public string? UninstallToken { get; private set; }

    public void SetIsDebug(bool on) => Add("debug", on ? "on" : "off");
    public void InitSDK(string devKey, string appId, IConversionDataReceiver? receiver)
    {
        Receiver = receiver;
        Add("init", "");
    }
    public void StartSDK() => Add("start", "");
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => Add("event", name, values);
    public void SetRevenueModuleDebug(bool on) => Add("revenue_debug", on ? "on" : "off");
    public void StartRevenueModule() => Add("revenue_start", "");
    public void LogAdRevenue(string networkName, MediationNetwork mediation, double revenue, string currencyCode, IReadOnlyDictionary<string, string> values)
    {
        // Built here because Add takes no revenue or currency. The mediation argument is not kept.
        var record = new AttributionRecord("ad_revenue", networkName, values.ToList(), revenue, currencyCode);
        lock (_records) { _records.Add(record); }
    }
    public void UpdateServerUninstallToken(string token)
    {
        // The latest token wins here, while the records keep each one, as the name.
        UninstallToken = token;
        Add("uninstall_token", token);
    }
    /// <summary>
    /// Wrapped in a map so that Value("text") on the record finds the message.
    /// </summary>
    public void Log(string label, string text) => Add("log", label, new Dictionary<string, string> { ["text"] = text });

    private void Add(string kind, string name, IReadOnlyDictionary<string, string>? values = null)
    {
        // The values are copied: the caller may go on changing its map.
        var record = new AttributionRecord(kind, name, values?.ToList() ?? new List<KeyValuePair<string, string>>());
        lock (_records) { _records.Add(record); }
    }
}
