/*
 * Turns JSON text from remote config into per-placement records and lends the ads manager three
 * lookups over them: hidden or not, network priority, and time between shows. OnEnable hands SetUp
 * to the fetch helper; SetUp parses the text into configData, and Attach plugs the lookups into
 * the manager, waiting for its initialized event if there is no manager yet. The outcome, the live
 * instance and the completion event sit in engine-held shared state, so the static members work
 * without an instance. Code that needs the outcome goes through CheckAndHandleFetchConfig, which
 * copes with being called before or after SetUp.
 */
using System.Text.Json;
using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.Utils;

namespace Quillmoren.AdsMediation;

/// <summary>
/// The remote placement table: switches placements off, changes their network priority and gives them their
/// own interstitial interval. Built once, after the first remote fetch; a missing, empty or damaged value is
/// logged, leaves the table empty, and the set-up still completes and raises its event.
/// </summary>
public class RemoteConfigAdsPlacement : Component
{
    public const string NullConfigMessage = "RemoteConfigAdsPlacement: ads_placement_config is null";

    private sealed class Shared
    {
        public RemoteConfigAdsPlacement? instance;
        /// <summary>
        /// Null until SetUp has run, then the fetch outcome; CheckAndHandleFetchConfig relies on
        /// null to tell "still waiting" from "failed".
        /// </summary>
        public bool? initSuccess;
        public Action<bool>? onCompleted;
    }

    private static Shared S => GameEngine.Current.GetService(static () => new Shared());

    public string adsPlacementConfigKey = "ads_placement_config_2";
    /// <summary>
    /// Keyed by the placement id as invariant text. Lookups use placement.ToString(), so a record
    /// is found only when that text equals the id's digits.
    /// </summary>
    public readonly Dictionary<string, RemoteConfigAdsPlacementData> configData = new();
    private bool _registered, _duplicate, _built;

    public static RemoteConfigAdsPlacement? instance => S.instance is { IsDestroyed: false } i ? i : null;
    public static bool? initSuccess => S.initSuccess;
    public static event Action<bool>? OnRemoteConfigFetchCompleted { add => S.onCompleted += value; remove => S.onCompleted -= value; }

    public override void Awake()
    {
        var s = S;
        // A component that loses the claim stays marked as a duplicate, so OnEnable never
        // registers it and OnDestroy leaves the shared instance alone.
        if (!OnlyInstance.Claim(ref s.instance, this)) { _duplicate = true; return; }
        Node.DontDestroyOnLoad(Node);
    }

    public override void OnEnable()
    {
        // Enabling can happen repeatedly; the flag keeps one fetch callback per component.
        if (_duplicate || _registered) { return; }
        _registered = true;
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => SetUp(ok));
    }

    public override void OnDestroy()
    {
        if (!_duplicate && S.instance == this) { S.instance = null; }
    }

    /// <summary>Builds the table from the remote value and attaches its tests to the ads manager.</summary>
    public void SetUp(bool isSuccess)
    {
        // The table is built whatever isSuccess says, from whatever text GetString returns. A
        // second call skips this block but still updates the outcome and raises the event again.
        if (!_built)
        {
            _built = true;
            string text = "";
            try { text = FirebaseRemoteConfigHelper.GetString(adsPlacementConfigKey, ""); }
            catch (Exception e) { Log.Exception(e); }
            if (string.IsNullOrWhiteSpace(text)) { Log.Error(NullConfigMessage); }
            else
            {
                configData.Clear();
                foreach (var record in Parse(text)) { configData[record.placementID.ToString(System.Globalization.CultureInfo.InvariantCulture)] = record; }
                // With no usable record the manager's hooks are left untouched.
                if (configData.Count > 0) { Attach(); }
            }
        }
        var s = S;
        // Stored before the event is raised, so a handler that asks for the outcome already sees
        // it.
        s.initSuccess = isSuccess;
        AdsManager.Safe(() => s.onCompleted?.Invoke(isSuccess));
    }

    private void Attach()
    {
        // The table never makes the manager: before consent allows ads there is none, and the table waits for it.
        if (AdsManager.TryGetInstance() is not { } manager)
        {
            // Declared before it is assigned so that the lambda can refer to itself and
            // unsubscribe.
            Action<bool>? once = null;
            once = _ =>
            {
                AdsManager.OnInitializedEvent -= once;
                // This component may have been destroyed during the wait, and its lookups must not
                // be attached then.
                if (!IsDestroyed) { Attach(); }
            };
            AdsManager.OnInitializedEvent += once;
            return;
        }
        manager.configPlacementHideAds = CheckHideAds;
        manager.configPlacementAdsNetworkPriority = GetAdsNetworkPriority;
        manager.PlacementTimeBetweenShow = TimeBetweenShow;
    }

    /// <summary>
    /// Reads the table: an object whose last array member holds the records. Each record is read as far as it is
    /// sound; a bad one (wrong types, repeated placement) is skipped with a warning, a negative interval is read
    /// as none. Any whole number is a placement id: placements the game does not use today are kept. Only the first
    /// <see cref="MaxListedWarnings"/> warnings are written; one summary line counts the rest (a damaged table of
    /// hundreds of records would otherwise fill the log).
    /// </summary>
    public static List<RemoteConfigAdsPlacementData> Parse(string text)
    {
        var warnings = new WarningBudget();
        var records = Parse(text, warnings);
        warnings.Summarise();
        return records;
    }

    /// <summary>Warnings written one by one before the rest are only counted.</summary>
    public const int MaxListedWarnings = 10;

    private sealed class WarningBudget
    {
        private int _count;

        public void Warn(string message)
        {
            // Counts first, then tests: warning 10 is written, warning 11 is only counted. With 13
            // warnings the summary reports 3 more, 13 in all.
            if (++_count <= MaxListedWarnings) { Log.Warning(message); }
        }

        public void Summarise()
        {
            if (_count > MaxListedWarnings)
            {
                Log.Warning($"RemoteConfigAdsPlacement: {_count - MaxListedWarnings} more warnings about the placement table not listed ({_count} in all)");
            }
        }
    }

    private static List<RemoteConfigAdsPlacementData> Parse(string text, WarningBudget warnings)
    {
        var records = new List<RemoteConfigAdsPlacementData>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            Log.Error($"RemoteConfigAdsPlacement: the placement table is not valid JSON ({e.Message}); no placement is configured");
            return records;
        }
        // Elements are readable only until the document is disposed, so records copy plain values
        // out inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("RemoteConfigAdsPlacement: the placement table is not a JSON object; no placement is configured");
                return records;
            }
            JsonElement? array = null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Array) { array = member.Value; }
                else { warnings.Warn($"RemoteConfigAdsPlacement: member \"{ShownText.Name(member.Name)}\" is not an array of placements; skipped"); }
            }
            // An object without an array member, such as {}, gives an empty list rather than an
            // error.
            if (array is not { } list) { return records; }
            var seen = new HashSet<int>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The index moves on here, which is why the warning below uses index - 1; record
                // numbers in the log start at 0.
                var record = ReadRecord(item, index++, warnings, out string? problem);
                // Only ids of records that read cleanly enter the set. If record 0 has id 3 but a
                // bad "show", a sound record 1 with id 3 is still kept.
                if (record is not null && !seen.Add(record.placementID)) { problem = $"placement {record.placementID} is listed twice; the first record is kept"; record = null; }
                if (record is null) { warnings.Warn($"RemoteConfigAdsPlacement: record {index - 1} skipped: {problem}"); continue; }
                records.Add(record);
            }
        }
        return records;
    }

    private static RemoteConfigAdsPlacementData? ReadRecord(JsonElement item, int index, WarningBudget warnings, out string? problem)
    {
        problem = null;
        if (item.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
        var record = new RemoteConfigAdsPlacementData();
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 2.5 or 3000000000, so those records are rejected too.
        if (!item.TryGetProperty("placementID", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out record.placementID))
        {
            problem = "\"placementID\" is missing or not a whole number";
            return null;
        }
        // The remaining members are optional: when absent, the record keeps its defaults of shown,
        // empty priority and interval 0.
        if (item.TryGetProperty("show", out var show))
        {
            if (show.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = "\"show\" is not true or false"; return null; }
            record.show = show.GetBoolean();
        }
        if (item.TryGetProperty("priority", out var priority))
        {
            if (priority.ValueKind != JsonValueKind.Array) { problem = "\"priority\" is not a list"; return null; }
            foreach (var p in priority.EnumerateArray())
            {
                // One bad entry rejects the whole record, not just that entry. The numbers are not
                // checked against the known networks; they are cast later as they stand.
                if (p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out int n)) { problem = "\"priority\" holds something that is not a network number"; return null; }
                record.priority.Add(n);
            }
        }
        if (item.TryGetProperty("timeBetweenShow", out var gap))
        {
            // A huge number such as 1e60 can parse as infinity, so the finite test is needed
            // besides TryGetSingle.
            if (gap.ValueKind != JsonValueKind.Number || !gap.TryGetSingle(out record.timeBetweenShow) || !float.IsFinite(record.timeBetweenShow))
            {
                problem = "\"timeBetweenShow\" is not a number";
                return null;
            }
            // Unlike a wrong type, a negative interval costs only itself: -5 becomes 0, the same
            // as an absent member, and the record is kept.
            if (record.timeBetweenShow < 0)
            {
                warnings.Warn($"RemoteConfigAdsPlacement: record {index}: a negative \"timeBetweenShow\" is read as none");
                record.timeBetweenShow = 0;
            }
        }
        return record;
    }

    public RemoteConfigAdsPlacementData? GetPlacementConfigData(AdPlacement.Type placement)
    {
        if (configData.TryGetValue(placement.ToString(), out var record)) { return record; }
        Log.Error($"Config for placement {placement} not found");
        return null;
    }

    /// <summary>
    /// A placement without a record is not hidden, though the lookup logs an error for it on each
    /// call.
    /// </summary>
    public bool CheckHideAds(AdPlacement.Type placement) => GetPlacementConfigData(placement) is { } r && !r.show;

    /// <summary>
    /// Null means no record; a record without priorities gives an empty list. The list is the
    /// record's own kept copy, so changing it changes later answers.
    /// </summary>
    public List<CustomMediation.AD_NETWORK>? GetAdsNetworkPriority(AdPlacement.Type placement)
    {
        if (configData.TryGetValue(placement.ToString(), out var record)) { return record.GetAdNetworkPriority(); }
        Log.Error($"Config for placement {placement} not found. Check Firebase remote config.");
        return null;
    }

    /// <summary>
    /// Stays silent for an unlisted placement; 0 stands both for no record and for a record without
    /// an interval.
    /// </summary>
    private float TimeBetweenShow(AdPlacement.Type placement) =>
        configData.TryGetValue(placement.ToString(), out var r) ? r.timeBetweenShow : 0f;

    public static bool HasInitialized(bool logError)
    {
        // Not finished and failed both read as false here; initSuccess tells them apart.
        bool ok = S.initSuccess ?? false;
        if (!ok && logError) { Log.Info("Remote config for ads manager has not initialized successfully."); }
        return ok;
    }

    public static void CheckAndHandleFetchConfig(Action<bool> callback)
    {
        // With the outcome known the callback runs at once; otherwise it waits for the completion
        // event and runs a single time.
        if (S.initSuccess.HasValue) { AdsManager.Safe(() => callback(HasInitialized(true))); return; }
        Action<bool>? once = null;
        once = ok =>
        {
            // Unsubscribes before calling back, so a callback that throws is not left subscribed
            // for a later SetUp.
            S.onCompleted -= once;
            callback(ok);
        };
        S.onCompleted += once;
    }
}
