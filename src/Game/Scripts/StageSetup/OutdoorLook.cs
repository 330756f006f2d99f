using DigitRun.Engine;

/// <summary>
/// The daylight every road scene shares (the play screen, the stage viewer, the stage maker): one warm sun and a
/// clear blue sky fading to a pale cyan, with fog of that pale cyan, so the far road melts into the sky's lower end
/// instead of turning white.
/// </summary>
public static class OutdoorLook
{
    public static readonly Color SkyTop = Color.FromHex("#3D9BF0");
    public static readonly Color SkyBottom = Color.FromHex("#A9DDFB");
    public static readonly Color SunColor = Color.FromHex("#FFF6E8");
    public static readonly Color Ambient = new(0.55f, 0.57f, 0.64f);
    /// <summary>The fog starts where the road is already small.</summary>
    public const float FogStart = 75f;
    public const float FogEnd = 220f;

    /// <summary>The sun under <paramref name="parent"/>: high and a little from the right behind the camera, so fronts of digits and walls are lit and tops brighter.</summary>
    public static Light AddSun(Node parent)
    {
        var sun = parent.AddChild("Sun");
        sun.transform.eulerAngles = new System.Numerics.Vector3(55f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = SunColor;
        light.intensity = 0.95f;
        return light;
    }

    /// <summary>Sky, fog and ambient light; a view that looks further (the stage maker's) pushes the fog back.</summary>
    public static void ApplySky(float fogStart = FogStart, float fogEnd = FogEnd)
    {
        RenderSettings.skyEnabled = true;
        RenderSettings.skyTopColor = SkyTop;
        RenderSettings.skyBottomColor = SkyBottom;
        RenderSettings.fog = true;
        RenderSettings.fogColor = SkyBottom;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.ambientLight = Ambient;
    }
}
