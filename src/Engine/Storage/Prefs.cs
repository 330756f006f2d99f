namespace DigitRun.Engine;

/// <summary>
/// The settings store facade (ints, floats and strings by key) over the current engine's <see cref="IPrefsStore"/>,
/// a <see cref="MemoryPrefsStore"/> unless the host called <see cref="Use"/> (the window uses a
/// <see cref="SqlitePrefsStore"/> in the data folder). Keys are case-sensitive and typed: a key read with a getter
/// of another type gives that getter's default (an int read with <see cref="GetString"/> gives the default text, a
/// float read with <see cref="GetInt"/> the default int). Changes are held in memory until <see cref="Save"/>.
/// </summary>
public static class Prefs
{
    /// <summary>The current engine's store.</summary>
    public static IPrefsStore Store => GameEngine.Current.GetService<IPrefsStore>(static () => new MemoryPrefsStore());

    /// <summary>Makes <paramref name="store"/> the current engine's store; it is disposed with the engine when disposable.
    /// A disposable store it replaces is disposed now (which saves its pending changes).</summary>
    public static void Use(IPrefsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var engine = GameEngine.Current;
        var previous = engine.TryGetService<IPrefsStore>();
        engine.SetService<IPrefsStore>(store);
        if (!ReferenceEquals(previous, store)) { (previous as IDisposable)?.Dispose(); }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(Checked(key), out var v) && v.Kind == PrefKind.Int ? v.IntValue : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(Checked(key), out var v) && v.Kind == PrefKind.Float ? v.FloatValue : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(Checked(key), out var v) && v.Kind == PrefKind.String ? v.StringValue ?? defaultValue : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(Checked(key), PrefValue.Of(value));

    public static void SetFloat(string key, float value) => Store.Set(Checked(key), PrefValue.Of(value));

    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public static void SetString(string key, string? value) => Store.Set(Checked(key), PrefValue.Of(value ?? ""));

    /// <summary>True when the key holds a value of any type.</summary>
    public static bool HasKey(string key) => Store.TryGet(Checked(key), out _);

    public static void DeleteKey(string key) => Store.Delete(Checked(key));

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes every change since the last save to disk in one step (inside a <see cref="Batch"/>: once, after the frame).</summary>
    public static void Save()
    {
        var engine = GameEngine.Current;
        var batching = engine.GetService(static () => new SaveBatching());
        if (batching.Depth > 0) { batching.Pending = true; return; }
        Store.Save();
    }

    /// <summary>
    /// Gathers the saves of one moment into one write: every <see cref="Save"/> until the returned scope ends only
    /// marks the store, and the scope's end writes once, after the current frame (the window runs it once the frame is
    /// presented, a headless engine at the end of its tick), so the frame does not wait for the disk. What the
    /// changes promise the player must not be shown before the frame after.
    /// </summary>
    public static SaveBatch Batch()
    {
        var engine = GameEngine.Current;
        engine.GetService(static () => new SaveBatching()).Depth++;
        return new SaveBatch(engine);
    }

    /// <summary>Ends a <see cref="Batch"/>.</summary>
    public readonly struct SaveBatch : IDisposable
    {
        private readonly GameEngine? _engine;
        internal SaveBatch(GameEngine engine) { _engine = engine; }

        public void Dispose()
        {
            if (_engine is null) { return; }
            var batching = _engine.GetService(static () => new SaveBatching());
            if (batching.Depth == 0 || --batching.Depth > 0 || !batching.Pending) { return; }
            batching.Pending = false;
            var store = _engine.GetService<IPrefsStore>(static () => new MemoryPrefsStore());
            _engine.RunAfterFrame(store.Save);
        }
    }

    private sealed class SaveBatching
    {
        public int Depth;
        public bool Pending;
    }

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
