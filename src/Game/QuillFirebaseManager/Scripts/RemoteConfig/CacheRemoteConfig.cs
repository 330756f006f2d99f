using DigitRun.Engine;
using DigitRun.Platform;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>
/// The last fetched remote values, kept in the settings store under "REMOTE_CONFIG_CACHE" so that a run which
/// cannot reach the service still answers with them. Loaded on first use; on a first run (nothing stored) it is
/// seeded in memory from "DefaultConfigValue". The stored text changes only after a successful fetch.
/// State belongs to the current engine.
/// </summary>
public static class CacheRemoteConfig
{
    public const string PREF_KEY = "REMOTE_CONFIG_CACHE";

    private sealed class State { public CacheRemoteConfigData? data; public bool loaded; }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>The cache in memory (loaded on first use).</summary>
    public static CacheRemoteConfigData data
    {
        get
        {
            var s = S;
            if (!s.loaded) { Load(); }
            return s.data ??= new CacheRemoteConfigData();
        }
    }

    /// <summary>Only triggers the first-use load.</summary>
    public static void Initialize() => _ = data;

    /// <summary>The cached value of a key, or null.</summary>
    public static CacheConfigValue? GetConfig(string key) =>
        data.configData.TryGetValue(key, out var value) ? value : null;

    /// <summary>
    /// Reads the stored cache; a text that is not the cache's JSON is removed from the store with one error, so the
    /// run goes on with the seed and the next successful fetch writes a sound copy.
    /// </summary>
    public static void Load()
    {
        var s = S;
        s.loaded = true;
        s.data = null;
        if (Prefs.HasKey(PREF_KEY))
        {
            string text = Prefs.GetString(PREF_KEY, "");
            bool read = Json.TryDeserialize(text, GameJson.CacheRemoteConfigData, out var stored, out var error);
            string? damage = read ? Damage(stored!) : error;
            if (damage is null)
            {
                s.data = stored;
            }
            else
            {
                Log.Error($"The stored remote configuration cache is damaged ({damage}); it is replaced by the default values");
                Prefs.DeleteKey(PREF_KEY);
                Prefs.Save();
            }
        }
        s.data ??= new CacheRemoteConfigData();
        if (s.data.configData.Count == 0) { Seed(s.data); }
    }

    /// <summary>Writes the cache to the settings store and flushes it.</summary>
    public static void Save()
    {
        Prefs.SetString(PREF_KEY, Json.Serialize(data, GameJson.CacheRemoteConfigData));
        Prefs.Save();
    }

    /// <summary>After a successful fetch: the cache becomes every active value of the service, in its order, and is saved.</summary>
    public static void OnFetchRemoteConfig(object? sender, bool success)
    {
        if (!success) { return; }
        var s = S;
        s.loaded = true;
        var fresh = new Dictionary<string, CacheConfigValue>(StringComparer.Ordinal);
        foreach (var (key, text) in FirebaseRemoteConfigHelper.GetFirebaseInstance().GetAll())
        {
            fresh[key] = new CacheConfigValue(key, text);
        }
        (s.data ??= new CacheRemoteConfigData()).configData = fresh;
        Save();
    }

    /// <summary>What is wrong with a cache that parsed, or null when it is sound: every entry has a value and is filed
    /// under its own key.</summary>
    private static string? Damage(CacheRemoteConfigData stored)
    {
        if (stored.configData is null) { return "it has no entries: \"configData\" is null"; }
        foreach (var (key, value) in stored.configData)
        {
            if (value is null) { return $"the entry \"{Shown(key)}\" is null"; }
            if (value.Data is null) { return $"the entry \"{Shown(key)}\" has no value: its \"Data\" is null"; }
            if (value.Key != key) { return $"the entry filed under \"{Shown(key)}\" names the key \"{Shown(value.Key)}\""; }
        }
        return null;
    }

    /// <summary>A key as a message shows it: a stored text can be any length, the message stays one short line.</summary>
    private static string Shown(string? key) => key is null ? "null" : key.Length <= 60 ? key : key[..60] + "...";

    private static void Seed(CacheRemoteConfigData target)
    {
        var seed = DefaultConfigValue.Load();
        if (seed?.configValues is null) { return; }
        foreach (var value in seed.configValues)
        {
            if (value?.Key is not { Length: > 0 } key || value.Data is null) { continue; }
            if (!target.configData.TryAdd(key, value)) { Log.Warning($"{DefaultConfigValue.ResourcePath} holds \"{key}\" twice; the first value is kept"); }
        }
    }
}
