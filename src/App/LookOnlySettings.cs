using DigitRun.Engine;

namespace DigitRun.App;

/// <summary>
/// The settings of a run that only looks at a screen (--result): the player's stored values, read once from the
/// data folder's file into memory, so the screen shows the real money and stage, and whatever it pays or counts
/// is never written back. A missing file is not created.
/// </summary>
public static class LookOnlySettings
{
    public static MemoryPrefsStore FromDataFolder()
    {
        var copy = new MemoryPrefsStore();
        var path = Path.Combine(Application.persistentDataPath, SqlitePrefsStore.DefaultFileName);
        if (!File.Exists(path)) { return copy; }
        using var file = new SqlitePrefsStore(path);
        foreach (var key in file.Keys)
        {
            if (file.TryGet(key, out var value)) { copy.Set(key, value); }
        }
        return copy;
    }
}
