using DigitRun.Engine;

/// <summary>
/// One theme of the rotation: sky, fog and road material. Authored as content/Themes/&lt;name&gt;.json; the file
/// name is the theme's identifier, the value stored under "current_theme_id".
/// </summary>
public sealed class ThemeConfig
{
    public string name = "";
    public SkyMaterial Skybox = new();
    public FogSetting FogSetting = new();
    /// <summary>Multiplies the road's own colours (white keeps them).</summary>
    public Material RoadMaterial = new(Color.white);
}
