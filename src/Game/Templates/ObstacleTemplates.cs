using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Templates of the road obstacles: numbered walls ("wall"), sweeping saws ("saw") and bulkhead rails
/// ("bulkhead"). Deadly parts carry the "Kill" tag on the kill layer; walls sit on the number layer.
/// </summary>
public static class ObstacleTemplates
{
    // Colours: warm reds and oranges for everything that hurts, bright steel for blades on a yellow and black
    // hazard rail, white labels on a dark plate (a white label straight on a red or pink wall washes out).
    private const string WallHex = "#EE2F4B";
    private const string WallTopHex = "#FF6F83";
    private const string LabelPlateHex = "#8E1026";
    private const string LabelHex = "#FFFFFF";
    private const string BladeHex = "#C3CBD4";
    private const string TeethHex = "#4A5563";
    private const string HubHex = "#E53935";
    private const string RailHex = "#3A4450";
    private const string HazardYellowHex = "#FFC400";
    private const string HazardBlackHex = "#2B2D42";
    private const string BulkheadHex = "#FF7A00";
    private const string PostHex = "#FFD400";

    /// <summary>Wall width: about a third of the 14-wide road, so a player can steer round most walls.</summary>
    public const float WALL_WIDTH = 4.5f;
    public const float WALL_HEIGHT = 2.2f;
    /// <summary>
    /// Label size: 1.3 times a digit makes "-516", the longest label of the stage records, just fit the wall's
    /// width, and its glyphs (1.56 high from 0.3 up) fill the wall's front above and below.
    /// </summary>
    public const float LABEL_SCALE = 1.3f, LABEL_BASE = 0.3f;

    public static Node BuildWall()
    {
        var kit = TemplateKit.Current;
        var root = Node.CreateTemplate(StageKeys.WALL);
        root.layer = GameLayers.NUMBER;
        root.AddComponent(new StageObject { KeyName = StageKeys.WALL });
        var body = root.AddChild("Body");
        body.layer = GameLayers.NUMBER;
        // The body's mesh spans z 0..1, so the value's length stretches it along the road from its front.
        kit.Box(body, "Slab", new Vector3(-WALL_WIDTH / 2, 0, 0), new Vector3(WALL_WIDTH / 2, WALL_HEIGHT, 1), WallHex);
        kit.Box(body, "Cap", new Vector3(-WALL_WIDTH / 2, WALL_HEIGHT, 0), new Vector3(WALL_WIDTH / 2, WALL_HEIGHT + 0.15f, 1), WallTopHex);
        TemplateKit.Collider(body, new Vector3(-WALL_WIDTH / 2, 0, 0), new Vector3(WALL_WIDTH / 2, WALL_HEIGHT, 1), trigger: true);
        var container = root.AddChild("Label");
        // The plate and the label move together (the label container follows the wall's length).
        kit.Box(container, "Plate", new Vector3(-WALL_WIDTH / 2 + 0.15f, 0.15f, -0.2f), new Vector3(WALL_WIDTH / 2 - 0.15f, WALL_HEIGHT - 0.15f, -0.05f), LabelPlateHex);
        var labelNode = container.AddChild("Text");
        labelNode.transform.localPosition = new Vector3(0, LABEL_BASE, -0.4f);
        labelNode.transform.localScale = new Vector3(LABEL_SCALE);
        var label = new VoxelLabel { material = kit.MaterialOf(LabelHex) };
        labelNode.AddComponent(label);
        root.AddComponent(new WallObstacle { bodyObj = body, txtNumberContainer = container, txtNumber = label });
        return root;
    }

    /// <summary>Blade radius as modelled: a 2.2-wide disc.</summary>
    public const float BLADE_RADIUS = 1.1f;
    /// <summary>Drawn 1.3 times that (a 2.9-wide disc), so it stands clearly above the 1.6-high numbers.</summary>
    public const float BLADE_SCALE = 1.3f;
    /// <summary>Black bands on the saw's rail, spread over its stretched length.</summary>
    public const int RAIL_BANDS = 8;

    public static Node BuildSaw()
    {
        var kit = TemplateKit.Current;
        var root = Node.CreateTemplate(StageKeys.SAW);
        root.AddComponent(new StageObject { KeyName = StageKeys.SAW });
        var pedestal = root.AddChild("Pedestal");
        // The rail is laid out one unit wide and stretched to the sweep: a yellow bar with black bands and a
        // dark slot the blade runs in, the usual "keep off" pattern, readable far down the road.
        kit.Box(pedestal, "Rail", new Vector3(-0.5f, 0, -0.35f), new Vector3(0.5f, 0.2f, 0.35f), HazardYellowHex);
        for (int i = 0; i < RAIL_BANDS; i++)
        {
            float x = -0.5f + (i + 0.25f) / RAIL_BANDS;
            kit.Box(pedestal, "Band" + i, new Vector3(x, 0, -0.36f), new Vector3(x + 0.5f / RAIL_BANDS, 0.21f, 0.36f), HazardBlackHex);
        }
        kit.Box(pedestal, "Slot", new Vector3(-0.5f, 0.2f, -0.1f), new Vector3(0.5f, 0.25f, 0.1f), RailHex);

        var blade = root.AddChild("Blade");
        blade.tag = Const.KILL_TAG;
        blade.layer = GameLayers.KILL;
        blade.transform.localPosition = new Vector3(0, BLADE_RADIUS * BLADE_SCALE + 0.1f, 0);
        // The blade is modelled 1.1 in radius and drawn larger; its trigger scales with it.
        blade.transform.localScale = new Vector3(BLADE_SCALE);
        // A twelve-sided disc from three crossed squares, twelve teeth round its rim and a red hub.
        for (int i = 0; i < 3; i++)
        {
            var part = kit.Box(blade, "Disc" + i, new Vector3(-0.78f, -0.78f, -0.08f), new Vector3(0.78f, 0.78f, 0.08f), BladeHex);
            part.transform.localRotation = TemplateKit.RotZ(i * 30f);
        }
        for (int i = 0; i < 12; i++)
        {
            var arm = blade.AddChild("Tooth" + i);
            arm.transform.localRotation = TemplateKit.RotZ(i * 30f + 15f);
            var tooth = kit.Box(arm, "Tip", new Vector3(-0.14f, 0.9f, -0.06f), new Vector3(0.14f, BLADE_RADIUS, 0.06f), TeethHex);
            tooth.transform.localRotation = TemplateKit.RotZ(20f);
        }
        kit.Box(blade, "Hub", new Vector3(-0.22f, -0.22f, -0.14f), new Vector3(0.22f, 0.22f, 0.14f), HubHex);
        blade.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        TemplateKit.Collider(blade, new Vector3(-0.9f, -0.9f, -0.2f), new Vector3(0.9f, 0.9f, 0.2f), trigger: true);
        root.AddComponent(new Saw { sawModel = blade, pedestal = pedestal });
        return root;
    }

    public static Node BuildBulkhead()
    {
        var kit = TemplateKit.Current;
        var root = Node.CreateTemplate(StageKeys.BULKHEAD);
        root.AddComponent(new StageObject { KeyName = StageKeys.BULKHEAD });
        // The rail's parts are laid 3 below its pivot, so the pivot is raised by 3 to stand them on the road.
        var rail = root.AddChild("Rail");
        rail.transform.localPosition = new Vector3(0, 3, 0);
        var begin = rail.AddChild("Begin");
        kit.Box(begin, "Post", new Vector3(-0.35f, 0, -0.35f), new Vector3(0.35f, 2.6f, 0.35f), PostHex);
        var end = rail.AddChild("End");
        kit.Box(end, "Post", new Vector3(-0.35f, 0, -0.35f), new Vector3(0.35f, 2.6f, 0.35f), PostHex);
        var body = rail.AddChild("Body");
        body.tag = Const.KILL_TAG;
        body.layer = GameLayers.KILL;
        kit.Box(body, "Slab", new Vector3(-0.25f, 0, 0), new Vector3(0.25f, 2.0f, 1), BulkheadHex);
        kit.Box(body, "Stripe", new Vector3(-0.27f, 0.8f, 0), new Vector3(0.27f, 1.2f, 1), RailHex);
        body.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        TemplateKit.Collider(body, new Vector3(-0.25f, 0, 0), new Vector3(0.25f, 2.0f, 1), trigger: true);
        var bulkhead = new BulkHead { beginObj = begin, bodyObj = body, endObj = end };
        rail.AddComponent(bulkhead);
        bulkhead.SetLength(bulkhead.Length);
        return root;
    }
}
