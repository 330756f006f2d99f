using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// What the play scene needs for its looks to follow the themes: the environment (rotation sky and fog, the
/// Halloween sky and embers) and the Christmas dressing wired to the player, the camera and the stage.
/// Road pieces follow the rotation by themselves (their template carries a <see cref="ThemeSwitchObject"/>).
/// </summary>
public static class ThemeScene
{
    public static readonly SkyMaterial HalloweenSky = new() { top = Color.FromHex("#1B0F2E"), bottom = Color.FromHex("#6B3A8C") };
    public static readonly SkyMaterial ChristmasSky = new() { top = Color.FromHex("#5F97D6"), bottom = Color.FromHex("#EAF3FF") };

    public static void AddTo(Node world, Node? playerNumber, PlayerCollision? collision, Node? camera, StageSetup? stage)
    {
        var envNode = world.AddChild("ThemeEnvironment");
        var env = envNode.AddComponent<ThemeSwitchEnvironment>();
        env.skyboxHalloween = HalloweenSky;
        env.effBgHalloween = BuildEmbers(envNode);

        var christmasNode = world.AddChild("Christmas");
        var christmas = christmasNode.AddComponent<ChrismasThemeSetUp>();
        var parts = christmasNode.AddChild("Parts");
        christmas._numberTrail = ChristmasTemplates.BuildTrail(parts);
        christmas._trailPosition = playerNumber;
        christmas._cameraFX = ChristmasTemplates.BuildSnow(parts);
        christmas._mainCamera = camera;
        christmas._interactFX = ChristmasTemplates.BuildSnowPuff(parts);
        christmas._playerCollisionControl = collision;
        christmas._skyBox = ChristmasSky;
        christmas._fogColor = ChristmasSky.bottom;
        christmas.stageSetup = stage;
        christmas._roadModels.AddRange(new[] { ChristmasTemplates.BuildPine(), ChristmasTemplates.BuildPine(), ChristmasTemplates.BuildSnowman(), ChristmasTemplates.BuildGift() });
    }

    /// <summary>
    /// Small orange embers drifting up far ahead under the Halloween sky. They rise about 6 units in their life, so
    /// they stay in the sky over the road's end and never drift up under the top bar.
    /// </summary>
    private static Node BuildEmbers(Node parent)
    {
        var node = ChristmasTemplates.Effect(parent, "HalloweenEmbers", Color.FromHex("#FF9F1C"), size: 0.3f, speed: 2f, lifetime: 2.5f,
            new Vector3(0, 0.3f, 0), seed: 13, perSecond: 25, randomness: 0.5f);
        node.transform.localPosition = new Vector3(0, 2, 120);
        return node;
    }
}
