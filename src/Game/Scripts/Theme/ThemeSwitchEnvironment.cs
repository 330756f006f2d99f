using DigitRun.Engine;

/// <summary>
/// The play scene's sky and fog. It follows the rotation theme, except under the event theme "halloween",
/// which shows its own sky and background effect instead.
/// </summary>
public sealed class ThemeSwitchEnvironment : ThemeSwitchManager
{
    public SkyMaterial? skyboxHalloween;
    public Node? effBgHalloween;

    public override void Start()
    {
        bool halloween = IsHalloween;
        effBgHalloween?.SetActive(halloween);
        if (halloween)
        {
            if (skyboxHalloween is not null)
            {
                ApplySky(skyboxHalloween);
                // The far road fades into the night sky's horizon rather than a daylight fog.
                RenderSettings.fogColor = skyboxHalloween.bottom;
            }
            return;
        }
        base.Start();
    }

    public override void SwitchTheme(ThemeConfig? config)
    {
        if (config is null) { return; }
        ApplySky(config.Skybox);
        var fog = config.FogSetting;
        RenderSettings.fog = fog.Enable;
        RenderSettings.fogColor = fog.Color;
        (RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) = LinearRange(fog);
    }

    private static void ApplySky(SkyMaterial sky)
    {
        RenderSettings.skyEnabled = true;
        RenderSettings.skyTopColor = sky.top;
        RenderSettings.skyBottomColor = sky.bottom;
    }

    /// <summary>
    /// The renderer draws linear fog; the exponential modes become the linear range that starts at the eye and
    /// ends where they are about 95 % thick (e^-3 for exponential, e^-(1.73²) for squared).
    /// </summary>
    public static (float start, float end) LinearRange(FogSetting fog)
    {
        float density = Math.Max(fog.Density, 1e-4f);
        return fog.Mode switch
        {
            FogMode.Exponential => (0, 3f / density),
            FogMode.ExponentialSquared => (0, 1.73f / density),
            _ => (fog.Start, fog.End),
        };
    }
}
