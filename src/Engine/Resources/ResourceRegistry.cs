namespace DigitRun.Engine;

/// <summary>
/// Per-engine store of loadable things by path ("StageObjects/saw"): registered templates and assets,
/// lazily built ones (built on first load, then kept) and text files of the content folder
/// ("StageDatas1/Stage_7_Data" → content/StageDatas1/Stage_7_Data.json, .txt or .csv), read once and cached.
/// A registered path wins over a content file of the same path. Missing or mistyped loads return null.
/// </summary>
public sealed class ResourceRegistry
{
    private static readonly string[] ContentExtensions = { ".json", ".txt", ".csv" };
    private readonly GameEngine _engine;
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _lazy = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset> _textCache = new(StringComparer.Ordinal);

    public ResourceRegistry(GameEngine engine) { _engine = engine; }

    /// <summary>Registers a template node or any asset object under <paramref name="path"/> (replacing an earlier one).</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Normalize(path);
        _lazy.Remove(key);
        _assets[key] = asset;
    }

    /// <summary>Registers a builder that runs on the first load of <paramref name="path"/>; its result is kept.</summary>
    public void RegisterLazy(string path, Func<object> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var key = Normalize(path);
        _assets.Remove(key);
        _lazy[key] = build;
    }

    public bool IsRegistered(string path)
    {
        var key = Normalize(path);
        return _assets.ContainsKey(key) || _lazy.ContainsKey(key);
    }

    /// <summary>Drops cached content texts, so files written since are read again.</summary>
    public void ClearTextCache() => _textCache.Clear();

    /// <summary>
    /// The thing at <paramref name="path"/> as a T: a node gives itself for T = Node and its root's
    /// component for a component type; anything else must be a T. Null when missing or of another type.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        var asset = GetRegistered(key);
        if (asset is not null) { return As<T>(asset); }
        if (typeof(T).IsAssignableFrom(typeof(TextAsset))) { return LoadText(key) as T; }
        return null;
    }

    /// <summary>
    /// Everything of type T directly in <paramref name="folder"/> ("StageObjects/"): registered paths and
    /// content text files, sorted by name (ordinal). A registered name hides a file of the same name.
    /// </summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder).TrimEnd('/');
        if (prefix.Length > 0) { prefix += "/"; }
        var names = new SortedDictionary<string, string>(StringComparer.Ordinal); // name → path
        foreach (var key in _assets.Keys) { AddIfDirect(names, prefix, key); }
        foreach (var key in _lazy.Keys) { AddIfDirect(names, prefix, key); }
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
        {
            var dir = SafeContentPath(prefix.TrimEnd('/'), warn: true);
            if (dir is not null && Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir))
                {
                    var ext = Path.GetExtension(file);
                    if (Array.IndexOf(ContentExtensions, ext.ToLowerInvariant()) < 0) { continue; }
                    var name = Path.GetFileNameWithoutExtension(file);
                    names.TryAdd(name, prefix + name);
                }
            }
        }
        var result = new List<T>(names.Count);
        foreach (var path in names.Values)
        {
            var item = Load<T>(path);
            if (item is not null) { result.Add(item); }
        }
        return result.ToArray();
    }

    private static void AddIfDirect(SortedDictionary<string, string> names, string prefix, string key)
    {
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) { return; }
        var rest = key.Substring(prefix.Length);
        if (rest.Length == 0 || rest.Contains('/')) { return; }
        names[rest] = key;
    }

    private object? GetRegistered(string key)
    {
        if (_assets.TryGetValue(key, out var asset)) { return asset; }
        if (!_lazy.TryGetValue(key, out var build)) { return null; }
        object? built;
        try { built = build(); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null; // not kept: the next load tries again
        }
        if (built is null)
        {
            Log.Warning($"resource builder for \"{key}\" returned nothing");
            return null;
        }
        _lazy.Remove(key);
        _assets[key] = built;
        return built;
    }

    private static T? As<T>(object asset) where T : class
    {
        if (asset is T t) { return t; }
        if (asset is Node node) { return node.GetComponent<T>(); } // a component type or an interface of one
        if (asset is Component c && !c.IsDestroyed)
        {
            if (typeof(T) == typeof(Node)) { return c.Node as T; }
            return c.Node.GetComponent<T>();
        }
        return null;
    }

    private TextAsset? LoadText(string key)
    {
        if (_textCache.TryGetValue(key, out var cached)) { return cached; }
        var basePath = SafeContentPath(key, warn: true);
        if (basePath is null) { return null; }
        string? file = null;
        var ownExt = Path.GetExtension(key).ToLowerInvariant();
        if (Array.IndexOf(ContentExtensions, ownExt) >= 0 && File.Exists(basePath)) { file = basePath; }
        for (int i = 0; file is null && i < ContentExtensions.Length; i++)
        {
            var candidate = basePath + ContentExtensions[i];
            if (File.Exists(candidate)) { file = candidate; }
        }
        if (file is null) { return null; }
        string text;
        try { text = File.ReadAllText(file); }
        catch (IOException e) { Log.Warning($"cannot read resource \"{key}\": {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Log.Warning($"cannot read resource \"{key}\": {e.Message}"); return null; }
        var relative = Path.GetRelativePath(Path.GetFullPath(_engine.Options.ContentRoot), file).Replace('\\', '/');
        var asset = new TextAsset(Path.GetFileNameWithoutExtension(file), text, relative);
        _textCache[key] = asset;
        return asset;
    }

    /// <summary>The full file path for a relative resource path, or null when it would leave the content folder.</summary>
    private string? SafeContentPath(string key, bool warn)
    {
        bool unsafePath = key.Contains('\0') || key.StartsWith('/') || Path.IsPathRooted(key) || key.Contains(':');
        if (!unsafePath)
        {
            foreach (var part in key.Split('/'))
            {
                if (part == "..") { unsafePath = true; break; }
            }
        }
        string root = Path.GetFullPath(_engine.Options.ContentRoot);
        string? full = null;
        if (!unsafePath)
        {
            full = Path.GetFullPath(Path.Combine(root, key));
            var rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            if (full != root && !full.StartsWith(rootWithSep, StringComparison.Ordinal)) { unsafePath = true; }
        }
        if (unsafePath)
        {
            if (warn) { Log.Warning($"resource path \"{key}\" leaves the content folder; not loaded"); }
            return null;
        }
        return full;
    }

    /// <summary>Back slashes become slashes and doubled slashes collapse, so "a\\b" and "a//b" find "a/b".</summary>
    internal static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Trim().Replace('\\', '/');
        while (p.Contains("//", StringComparison.Ordinal)) { p = p.Replace("//", "/", StringComparison.Ordinal); }
        return p;
    }
}
