using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>Material textures by name, loaded once from the content folder ("road" → content/road.png); a missing one warns once and draws untextured.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<string, string> _paths = new();

    /// <summary>The file a loaded texture came from (null: none or not found).</summary>
    public string? PathOf(string? name) => name is not null && _paths.TryGetValue(name, out var path) ? path : null;

    public Texture2D? Get(string? name, string contentRoot)
    {
        if (string.IsNullOrEmpty(name)) { return null; }
        if (_textures.TryGetValue(name, out var t)) { return t; }
        t = null;
        foreach (var candidate in new[] { name, name + ".png" })
        {
            var path = Path.Combine(contentRoot, candidate);
            if (!File.Exists(path)) { continue; }
            var tex = LoadTexture(path);
            if (!IsTextureValid(tex)) { continue; }
            GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, TextureFilter.Trilinear);
            SetTextureWrap(tex, TextureWrap.Repeat);
            t = tex;
            _paths[name] = path;
            break;
        }
        if (t is null) { Log.Warning($"texture {name} was not found under {contentRoot}; drawn untextured"); }
        _textures[name] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) { if (t is { } tex) { UnloadTexture(tex); } }
        _textures.Clear();
    }
}
