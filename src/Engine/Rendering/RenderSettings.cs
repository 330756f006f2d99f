/*
 * Keeps one set of sky, fog and ambient values per engine, which static properties read and write
 * directly, so a change shows at the next read of the state.
 */
namespace DigitRun.Engine;

/// <summary>Sky, fog and ambient light of one engine (see <see cref="RenderSettings"/>).</summary>
public sealed class RenderSettingsState
{
    public bool skyEnabled = true;
    public Color skyTopColor = new(0.36f, 0.62f, 0.98f);
    public Color skyBottomColor = new(0.86f, 0.93f, 1f);
    public bool fog = true;
    /// <summary>
    /// Equals the default skyBottomColor, so distant objects fade into the lower sky; the two are
    /// separate fields, so change both to keep the match.
    /// </summary>
    public Color fogColor = new(0.86f, 0.93f, 1f);
    /// <summary>
    /// With linear fog the default ramp spans 120 - 40 = 80 units, so a point 80 units away is half
    /// fogged.
    /// </summary>
    public float fogStartDistance = 40f;
    public float fogEndDistance = 120f;
    public Color ambientLight = new(0.45f, 0.47f, 0.55f);
}

/// <summary>Static facade over the current engine's <see cref="RenderSettingsState"/>: sky gradient, linear fog by distance, ambient.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access, not cached, so the properties follow a change of current engine.
    /// </summary>
    private static RenderSettingsState S => RenderWorld.Current.Settings;
    public static bool skyEnabled { get => S.skyEnabled; set => S.skyEnabled = value; }
    public static Color skyTopColor { get => S.skyTopColor; set => S.skyTopColor = value; }
    public static Color skyBottomColor { get => S.skyBottomColor; set => S.skyBottomColor = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
}
