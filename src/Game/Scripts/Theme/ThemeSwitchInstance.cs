using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The themes of the rotation, in order, for the whole run of the app: read once from the content folder
/// "Themes" (ordered by file name). It also keeps the road materials made from them, one per theme and
/// texture placement, so every road piece of a theme shares one material.
/// </summary>
public sealed class ThemeSwitchInstance
{
    public const string THEMES_FOLDER = "Themes";

    public List<ThemeConfig> _allThemes = new();
    private bool _loaded;
    private readonly Dictionary<(ThemeConfig, Vector2, Vector2), Material> _roadMaterials = new();

    public static ThemeSwitchInstance Instance => GameEngine.Current.GetService(static () => new ThemeSwitchInstance());

    public List<ThemeConfig> AllThemes
    {
        get
        {
            if (!_loaded) { Load(); }
            return _allThemes;
        }
    }

    /// <summary>Replaces the themes (tests, the stage maker); the content folder is not read afterwards.</summary>
    public void SetThemes(IEnumerable<ThemeConfig> themes)
    {
        _allThemes = themes.ToList();
        _roadMaterials.Clear();
        _loaded = true;
    }

    public ThemeConfig? Find(string name) => AllThemes.Find(t => t.name == name);

    public Material RoadMaterialFor(ThemeConfig config, Vector2 tiling, Vector2 offset)
    {
        var key = (config, tiling, offset);
        if (_roadMaterials.TryGetValue(key, out var m)) { return m; }
        m = new Material(config.RoadMaterial) { name = config.name + "_road", mainTextureScale = tiling, mainTextureOffset = offset };
        _roadMaterials[key] = m;
        return m;
    }

    private void Load()
    {
        _loaded = true;
        foreach (var asset in Resources.LoadAll<TextAsset>(THEMES_FOLDER))
        {
            if (!Json.TryDeserialize<ThemeConfig>(asset.text, out var config, out var error))
            {
                Log.Error($"theme {asset.name} could not be read ({error}); it is left out of the rotation");
                continue;
            }
            config.name = asset.name;
            _allThemes.Add(config);
        }
        if (_allThemes.Count == 0) { Log.Warning($"no themes under {THEMES_FOLDER}/; the scene keeps its authored look"); }
    }
}
