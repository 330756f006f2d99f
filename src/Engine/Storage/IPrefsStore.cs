namespace DigitRun.Engine;

/// <summary>
/// A key-value settings store behind <see cref="Prefs"/>. Keys are case-sensitive. Values live in memory;
/// <see cref="Save"/> makes every change since the last save durable at once (or does nothing for a memory store).
/// </summary>
public interface IPrefsStore
{
    bool TryGet(string key, out PrefValue value);
    void Set(string key, PrefValue value);
    /// <summary>Removes the key; false when it was not there.</summary>
    bool Delete(string key);
    void DeleteAll();
    /// <summary>The keys held now, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }
    void Save();
}
