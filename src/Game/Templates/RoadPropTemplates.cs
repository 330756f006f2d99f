using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Props standing on the road that act through their tag, layer or marker component (the player's contact
/// rules decide what they do). Every trigger is at least <see cref="MIN_TRIGGER_DEPTH"/> deep along the road:
/// at the top speed of 60 units/s the player moves 1.2 units per 0.02 s physics step, so no trigger can be
/// stepped over between two steps.
/// </summary>
public static class RoadPropTemplates
{
    public const float MIN_TRIGGER_DEPTH = 2f;

    /// <summary>Speed pad: 4 × 4, flat; the boost itself is the player's (×1.5 for 2 s).</summary>
    public const float SPEED_PAD_SIZE = 4f;
    /// <summary>Ramp: 6 wide, 6 long, rising to 1.5; its trigger launches the jump.</summary>
    public const float RAMP_WIDTH = 6f, RAMP_LENGTH = 6f, RAMP_HEIGHT = 1.5f;
    /// <summary>
    /// Damage zone: 6 wide, 8 long. It drains 2 per damage tick (every 0.06 s), and inside it the player's speed
    /// is held at 5: slowing down from the running speed and crawling through the rest takes about 1.2 s, some
    /// 20 ticks or 40 points. That ends an early run and is a scratch later, so stages put it beside the better
    /// numbers, with the other half of the road always free.
    /// </summary>
    public const float DAMAGE_ZONE_WIDTH = 6f, DAMAGE_ZONE_LENGTH = 8f;
    public const int DAMAGE_ZONE_DAMAGE_PER_TICK = 2;
    private const string DAMAGE_LABEL_HEX = "#FFFFFF";
    /// <summary>Spikes: a 2.4 wide block of blades that ends the run on touch.</summary>
    public const float SPIKES_WIDTH = 2.4f, SPIKES_HEIGHT = 1.2f, SPIKES_DEPTH = MIN_TRIGGER_DEPTH;
    /// <summary>Side blocker: a 1 wide, 1.6 high, 10 long wall the player slides along.</summary>
    public const float SIDE_BLOCKER_WIDTH = 1f, SIDE_BLOCKER_HEIGHT = 1.6f, SIDE_BLOCKER_LENGTH = 10f;

    public static Node BuildSpeedPad()
    {
        var root = TemplateParts.StageObjectRoot(StageKeys.SPEED_PAD);
        root.tag = Const.SPEED_PAD;
        TemplateParts.Collider(root, new Vector3(0, 1f, 0), new Vector3(SPEED_PAD_SIZE, 2f, SPEED_PAD_SIZE), trigger: true);
        var model = new BoxModel().Add(new Vector3(0, 0.04f, 0), new Vector3(SPEED_PAD_SIZE, 0.08f, SPEED_PAD_SIZE), Palette.Boost);
        for (int i = 0; i < 2; i++)
        {
            float z = -0.9f + i * 1.6f;
            model.Add(new Vector3(-0.5f, 0.1f, z), new Vector3(0.35f, 0.05f, 1.5f), Palette.BoostArrow, new Vector3(0, 40, 0));
            model.Add(new Vector3(0.5f, 0.1f, z), new Vector3(0.35f, 0.05f, 1.5f), Palette.BoostArrow, new Vector3(0, -40, 0));
        }
        model.AttachTo(root);
        return root;
    }

    public static Node BuildRamp()
    {
        var root = TemplateParts.StageObjectRoot(StageKeys.RAMP);
        root.tag = Const.RAMP_TAG;
        TemplateParts.Collider(root, new Vector3(0, 1f, 0), new Vector3(RAMP_WIDTH, 2f, RAMP_LENGTH), trigger: true);
        float slope = MathF.Atan2(RAMP_HEIGHT, RAMP_LENGTH) * MathUtil.Rad2Deg;
        float slant = MathF.Sqrt(RAMP_LENGTH * RAMP_LENGTH + RAMP_HEIGHT * RAMP_HEIGHT);
        var tilt = new Vector3(-slope, 0, 0);
        var model = new BoxModel()
            .Add(new Vector3(0, RAMP_HEIGHT / 2f - 0.1f, 0), new Vector3(RAMP_WIDTH, 0.25f, slant), Palette.Ramp, tilt)
            // Dark rails along both sides and white chevrons pointing up the deck make it read as a ramp.
            .Add(new Vector3(-RAMP_WIDTH / 2f + 0.2f, RAMP_HEIGHT / 2f + 0.05f, 0), new Vector3(0.4f, 0.3f, slant), Palette.RampSide, tilt)
            .Add(new Vector3(RAMP_WIDTH / 2f - 0.2f, RAMP_HEIGHT / 2f + 0.05f, 0), new Vector3(0.4f, 0.3f, slant), Palette.RampSide, tilt);
        for (int i = 0; i < 2; i++)
        {
            float z = -1.2f + 2.2f * i;
            float y = RAMP_HEIGHT / 2f + z * RAMP_HEIGHT / RAMP_LENGTH + 0.06f;
            model.Add(new Vector3(-0.7f, y, z), new Vector3(0.45f, 0.06f, 2f), Palette.RampStripe, new Vector3(-slope, 35, 0));
            model.Add(new Vector3(0.7f, y, z), new Vector3(0.45f, 0.06f, 2f), Palette.RampStripe, new Vector3(-slope, -35, 0));
        }
        model.Add(new Vector3(0, RAMP_HEIGHT / 2f, RAMP_LENGTH / 2f - 0.15f), new Vector3(RAMP_WIDTH, RAMP_HEIGHT, 0.3f), Palette.RampSide);
        model.AttachTo(root);
        return root;
    }

    /// <summary>The damage zone's cost label: its voxel digits as tall as a wall's, standing at the zone's front edge.</summary>
    public const float DAMAGE_LABEL_SCALE = 1.2f, DAMAGE_LABEL_HEIGHT = 0.7f;

    public static Node BuildDamageZone()
    {
        var root = TemplateParts.StageObjectRoot(StageKeys.DAMAGE_ZONE);
        var zone = root.AddComponent<DamageOnTouch>();
        zone.damagePerSec = DAMAGE_ZONE_DAMAGE_PER_TICK;
        TemplateParts.Collider(root, new Vector3(0, 1.5f, 0), new Vector3(DAMAGE_ZONE_WIDTH, 3f, DAMAGE_ZONE_LENGTH), trigger: true);
        const float rim = 0.35f;
        var model = new BoxModel()
            .Add(new Vector3(0, 0.03f, 0), new Vector3(DAMAGE_ZONE_WIDTH - 2 * rim, 0.06f, DAMAGE_ZONE_LENGTH - 2 * rim), Palette.Hazard)
            .Add(new Vector3(-(DAMAGE_ZONE_WIDTH - rim) / 2f, 0.05f, 0), new Vector3(rim, 0.1f, DAMAGE_ZONE_LENGTH), Palette.HazardRim)
            .Add(new Vector3((DAMAGE_ZONE_WIDTH - rim) / 2f, 0.05f, 0), new Vector3(rim, 0.1f, DAMAGE_ZONE_LENGTH), Palette.HazardRim)
            .Add(new Vector3(0, 0.05f, -(DAMAGE_ZONE_LENGTH - rim) / 2f), new Vector3(DAMAGE_ZONE_WIDTH, 0.1f, rim), Palette.HazardRim)
            .Add(new Vector3(0, 0.05f, (DAMAGE_ZONE_LENGTH - rim) / 2f), new Vector3(DAMAGE_ZONE_WIDTH, 0.1f, rim), Palette.HazardRim);
        // Flat glowing chevrons pointing down the road: a floor that drains, unlike the spikes' red blades that stand up
        // and end the run. The cost per tick stands at the front edge, so the player reads the price before stepping on.
        for (int z = 0; z < 2; z++)
        {
            float cz = 0.4f + 2.4f * z;
            model.Add(new Vector3(-0.85f, 0.08f, cz), new Vector3(0.45f, 0.04f, 2.2f), Palette.HazardGlow, new Vector3(0, -40, 0));
            model.Add(new Vector3(0.85f, 0.08f, cz), new Vector3(0.45f, 0.04f, 2.2f), Palette.HazardGlow, new Vector3(0, 40, 0));
        }
        model.AttachTo(root);
        var labelNode = root.AddChild("Cost");
        labelNode.transform.localPosition = new Vector3(0, DAMAGE_LABEL_HEIGHT, -DAMAGE_ZONE_LENGTH / 2f + 1.2f);
        labelNode.transform.localScale = new Vector3(DAMAGE_LABEL_SCALE);
        zone.costLabel = (VoxelLabel)labelNode.AddComponent(new VoxelLabel { material = TemplateKit.Current.MaterialOf(DAMAGE_LABEL_HEX) });
        return root;
    }

    public static Node BuildSpikes()
    {
        var root = TemplateParts.StageObjectRoot(StageKeys.SPIKES);
        root.tag = Const.KILL_TAG;
        root.layer = GameLayers.KILL;
        TemplateParts.Collider(root, new Vector3(0, SPIKES_HEIGHT / 2f, 0), new Vector3(SPIKES_WIDTH, SPIKES_HEIGHT, SPIKES_DEPTH), trigger: true);
        var model = new BoxModel().Add(new Vector3(0, 0.2f, 0), new Vector3(SPIKES_WIDTH, 0.4f, 1.2f), Palette.DangerDark);
        for (int i = 0; i < 3; i++)
        {
            model.Add(new Vector3(-0.8f + 0.8f * i, 0.75f, 0), new Vector3(0.45f, 0.9f, 0.45f), Palette.Danger, new Vector3(45, 0, 45));
        }
        model.AttachTo(root);
        return root;
    }

    public static Node BuildSideBlocker()
    {
        var root = TemplateParts.StageObjectRoot(StageKeys.SIDE_BLOCKER);
        root.layer = GameLayers.SIDE_BLOCKER;
        TemplateParts.Collider(root, new Vector3(0, SIDE_BLOCKER_HEIGHT / 2f, 0),
            new Vector3(SIDE_BLOCKER_WIDTH, SIDE_BLOCKER_HEIGHT, SIDE_BLOCKER_LENGTH), trigger: false);
        var model = new BoxModel().Add(new Vector3(0, SIDE_BLOCKER_HEIGHT / 2f, 0),
            new Vector3(SIDE_BLOCKER_WIDTH, SIDE_BLOCKER_HEIGHT, SIDE_BLOCKER_LENGTH), Palette.Blocker);
        for (int i = 0; i < 3; i++)
        {
            model.Add(new Vector3(0, SIDE_BLOCKER_HEIGHT * 0.6f, -3.3f + 3.3f * i), new Vector3(SIDE_BLOCKER_WIDTH + 0.04f, 0.35f, 1.2f), Palette.BlockerStripe);
        }
        model.AttachTo(root);
        return root;
    }
}
