using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The three win zones. Each is laid along +z from its origin, which stage assembly puts at the end of the
/// main road; a "CheckWin" trigger straddles that point, the zone's own path starts there, and every outcome
/// ends in a "WinPoint" trigger or at the boss. Triggers are 4 deep: the win run speeds up without limit, but even
/// at 200 units/s a player moves 4 in a 0.02 s physics step and, being at least 1 deep itself, still overlaps them.
/// </summary>
public static class WinZoneTemplates
{
    /// <summary>Zones are as wide as the road they continue.</summary>
    public const float ROAD_WIDTH = RoadTemplates.ROAD_WIDTH;
    public const float TRIGGER_DEPTH = 4f;
    public const float TRIGGER_HEIGHT = 8f;
    /// <summary>The zone floors' kerbs stand as high as the road's.</summary>
    public const float KERB_HEIGHT = 0.06f;

    // Slope: five gates at 5, 10, 15, 20 and 25 along the path; the run ends at the "WinPoint" at 32.
    public const int SLOPE_GATES = 5;
    public const int SLOPE_LENGTH = 50;
    public const float SLOPE_WIN_POINT = 32f;

    // Break wall: the row starts 12 into the zone, clear of "CheckWin"; eight walls 20 apart without a boss (the
    // run ends at 12 + 160 when every wall breaks), five before a boss (the boss stands at 12 + 100). The values
    // double, so the wall a run stops at shows the player's value at a glance.
    public static readonly int[] BreakWallValues = { 10, 20, 40, 80, 160, 320, 640, 1280 };
    public static readonly int[] BreakWallValuesBoss = { 10, 25, 50, 100, 200 };
    public const float BREAK_ROW_START = 12f;
    public const int BREAK_LENGTH = 190;
    public const float BREAK_CONTACT_DEPTH = 3f;

    // Boss arena: the boss stands 30 into the zone.
    public const float ARENA_BOSS_Z = 30f;
    /// <summary>The arena run stops this far in front of the boss: the two shoot at each other across the gap.</summary>
    public const float ARENA_FIGHT_GAP = 9f;
    public const int ARENA_LENGTH = 50;

    /// <summary>A gate's factor stands this far in front of the gate's middle (its band reaches 2.2 either way)…</summary>
    public const float GATE_LABEL_FRONT = -2.1f;
    /// <summary>…leaning back this many degrees from upright.</summary>
    public const float GATE_LABEL_LEAN = 55f;

    /// <summary>Fallback factors when the multiplier table is missing: each gate pays a little more.</summary>
    public static readonly float[] DefaultGateFactors = { 1.2f, 1.5f, 2f, 2.5f, 3f };

    // Wall colours climb from cyan to magenta with the value, so the row reads as a scale of difficulty.
    private static readonly string[] WallHex = { "#4CC9F0", "#4895EF", "#4361EE", "#3F37C9", "#7209B7", "#B5179E", "#F72585", "#FF5400" };
    private static readonly string[] WallLightHex = { "#A6E4F7", "#A3CAF7", "#A1B0F6", "#9F9BE4", "#B884DB", "#DA8BCF", "#FB92C2", "#FFAA80" };

    private static readonly string[] GateHex = { "#FFD166", "#F9A03F", "#F3722C", "#F94144", "#E0399C" };
    // Zone floors in clear, mid-bright colours that set the finish apart from the periwinkle road and let the
    // gates and walls on them stand out (pale floors came out almost white under the sun): teal under the warm
    // gates, sand under the blue and violet walls, violet round the dark boss stage.
    private const string SlopeFloorHex = "#3FB8AF";
    private const string BreakFloorHex = "#E8A25A";
    private const string ArenaFloorHex = "#9A7BD6";

    public static Node BuildSlope()
    {
        var root = ZoneRoot("WinSegmentSlope", out var path);
        var controller = new WinSegmentSlopeController { winType = WinType.Slope, winComputer = path };
        Floor(root, SLOPE_LENGTH, SlopeFloorHex);
        var gates = new NumberMultiple[SLOPE_GATES];
        for (int i = 0; i < SLOPE_GATES; i++) { gates[i] = Gate(root, path, i); }
        controller.numberObjects = gates;
        // The table from the content folder is loaded at setup; this one stands in when it is missing.
        controller.fallbackConfig = new WinSegmentNumberConfig();
        foreach (var f in DefaultGateFactors) { controller.fallbackConfig.MultipleDatas.Add(new MultipleData { text = NumberMultiple.FactorText(f), multipleAmount = f }); }
        controller.winPointWithoutBoss = WinPoint(root, SLOPE_WIN_POINT);
        controller._bossNumber = Boss(root, WinType.Slope, SLOPE_WIN_POINT + 4);
        root.AddComponent(new WinPathShape { localPoints = new[] { Vector3.Zero, new Vector3(0, 0, SLOPE_LENGTH - 4) } });
        root.AddComponent(controller);
        return root;
    }

    public static Node BuildBreakWall()
    {
        var root = ZoneRoot("WinSegmentBreak", out var path);
        var controller = new WinSegmentBreakController { winType = WinType.BreakWall, winComputer = path };
        Floor(root, BREAK_LENGTH, BreakFloorHex);
        var parent = root.AddChild("Walls");
        parent.transform.localPosition = new Vector3(0, 0, BREAK_ROW_START);
        controller.parent = parent;
        controller.wallTemplates = BreakWallValues.Select(BreakableWall).ToArray();
        controller.wallTemplatesBoss = BreakWallValuesBoss.Select(BreakableWall).ToArray();
        controller.winPointWithoutBoss = WinPoint(parent, BreakWallValues.Length * controller.wallSpace);
        controller._bossNumber = Boss(parent, WinType.BreakWall, BreakWallValuesBoss.Length * controller.wallSpace);
        root.AddComponent(new WinPathShape { localPoints = new[] { Vector3.Zero, new Vector3(0, 0, BREAK_LENGTH - 5) } });
        root.AddComponent(controller);
        return root;
    }

    public static Node BuildBossArena()
    {
        var root = ZoneRoot("WinSegmentBoss", out var path);
        var controller = new WinSegmentBossController { winType = WinType.BossFight, winComputer = path };
        Floor(root, ARENA_LENGTH, ArenaFloorHex);
        var kit = TemplateKit.Current;
        // An arena: a dark stage under the boss and low walls along both edges.
        kit.Box(root, "BossStage", new Vector3(-5, 0, ARENA_BOSS_Z - 2.5f), new Vector3(5, 0.3f, ARENA_BOSS_Z + 2.5f), "#3C1F5C");
        kit.Box(root, "EdgeL", new Vector3(-ROAD_WIDTH / 2, 0, 4), new Vector3(-ROAD_WIDTH / 2 + 0.4f, 0.8f, ARENA_LENGTH), "#7B4BB7");
        kit.Box(root, "EdgeR", new Vector3(ROAD_WIDTH / 2 - 0.4f, 0, 4), new Vector3(ROAD_WIDTH / 2, 0.8f, ARENA_LENGTH), "#7B4BB7");
        // Pale tops on the walls carry the road's kerb line on into the arena.
        kit.Box(root, "EdgeCapL", new Vector3(-ROAD_WIDTH / 2, 0.8f, 4), new Vector3(-ROAD_WIDTH / 2 + 0.4f, 0.86f, ARENA_LENGTH), Palette.RoadEdge);
        kit.Box(root, "EdgeCapR", new Vector3(ROAD_WIDTH / 2 - 0.4f, 0.8f, 4), new Vector3(ROAD_WIDTH / 2, 0.86f, ARENA_LENGTH), Palette.RoadEdge);
        controller._bossNumber = Boss(root, WinType.BossFight, ARENA_BOSS_Z);
        // Only a record without a boss (which the content never has) would use this end point.
        controller.winPointWithoutBoss = WinPoint(root, ARENA_BOSS_Z);
        root.AddComponent(new WinPathShape { localPoints = new[] { Vector3.Zero, new Vector3(0, 0, ARENA_BOSS_Z - ARENA_FIGHT_GAP) } });
        root.AddComponent(controller);
        return root;
    }

    private static Node ZoneRoot(string name, out SplinePath path)
    {
        var root = Node.CreateTemplate(name);
        root.layer = GameLayers.WIN_ZONE;
        TemplateKit.Trigger(root, "CheckWin", Const.CHECK_WIN_TAG, GameLayers.WIN_ZONE,
            new Vector3(-ROAD_WIDTH / 2, -1, -TRIGGER_DEPTH / 2), new Vector3(ROAD_WIDTH / 2, TRIGGER_HEIGHT, TRIGGER_DEPTH / 2));
        var pathNode = root.AddChild("WinPath");
        path = new SplinePath { type = SplineType.Linear };
        pathNode.AddComponent(path);
        return root;
    }

    private static void Floor(Node root, int length, string hex)
    {
        var piece = Node.CreateTemplate("WinFloor");
        piece.layer = GameLayers.ROAD;
        // 4 deep, so fast fragments (a boss bursts at 30 units/s) cannot pass through it in one physics step.
        // The road's pale kerbs go on along both edges, so the fall reads in the zone too; one model, one draw a piece.
        float kerbX = ROAD_WIDTH / 2 - RoadTemplates.KERB_WIDTH / 2;
        new BoxModel()
            .Add(new Vector3(0, -2, 5), new Vector3(ROAD_WIDTH, 4, 10), Color.FromHex(hex))
            .Add(new Vector3(-kerbX, KERB_HEIGHT / 2, 5), new Vector3(RoadTemplates.KERB_WIDTH, KERB_HEIGHT, 10), Palette.RoadEdge)
            .Add(new Vector3(kerbX, KERB_HEIGHT / 2, 5), new Vector3(RoadTemplates.KERB_WIDTH, KERB_HEIGHT, 10), Palette.RoadEdge)
            .AttachTo(piece, "Top").layer = GameLayers.ROAD;
        TemplateKit.Collider(piece, new Vector3(-ROAD_WIDTH / 2, -4, 0), new Vector3(ROAD_WIDTH / 2, 0, 10), trigger: false);
        var floor = root.AddChild("Floor");
        floor.layer = GameLayers.ROAD;
        floor.AddComponent(new WinSegmentModel { segmentObject = piece, length = length, cubeLength = 10 });
    }

    private static Node WinPoint(Node root, float z) =>
        TemplateKit.Trigger(root, "WinPoint", Const.WIN_TAG, GameLayers.WIN_ZONE,
            new Vector3(-ROAD_WIDTH / 2, -1, z - TRIGGER_DEPTH / 2), new Vector3(ROAD_WIDTH / 2, TRIGGER_HEIGHT, z + TRIGGER_DEPTH / 2));

    private static NumberMultiple Gate(Node root, SplinePath path, int index)
    {
        var kit = TemplateKit.Current;
        var gate = root.AddChild("Gate" + (index + 1));
        gate.layer = GameLayers.WIN_ZONE;
        string hex = GateHex[index % GateHex.Length];
        // Gates stand only 5 apart, so each is a coloured band across the floor with its factor standing on it
        // and two short posts at the edges: tall arches that close would hide each other from the camera.
        kit.Box(gate, "Band", new Vector3(-ROAD_WIDTH / 2, 0, -2.2f), new Vector3(ROAD_WIDTH / 2, 0.06f, 2.2f), hex);
        kit.Box(gate, "PostL", new Vector3(-ROAD_WIDTH / 2, 0, -0.3f), new Vector3(-ROAD_WIDTH / 2 + 0.5f, 1.6f, 0.3f), hex);
        kit.Box(gate, "PostR", new Vector3(ROAD_WIDTH / 2 - 0.5f, 0, -0.3f), new Vector3(ROAD_WIDTH / 2, 1.6f, 0.3f), hex);
        // The factor stands on the front of its own band, dark on the bright colour, leaning back so that it
        // faces the chase camera (which looks down at it from 15 to 35 degrees) and low enough that, seen from
        // there, it covers none of the next gate's band: lying flat, it was squeezed into a line that ran into the
        // next factor; standing up straight, it hid the next one.
        var labelNode = gate.AddChild("Label");
        labelNode.transform.localPosition = new Vector3(0, 0.06f, GATE_LABEL_FRONT);
        labelNode.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, GATE_LABEL_LEAN * MathUtil.Deg2Rad);
        labelNode.transform.localScale = new Vector3(1.9f, 0.85f, 0.5f);
        var label = new VoxelLabel { material = kit.MaterialOf("#2B2D42") };
        labelNode.AddComponent(label);
        TemplateKit.Collider(gate, new Vector3(-ROAD_WIDTH / 2, -1, -1.5f), new Vector3(ROAD_WIDTH / 2, TRIGGER_HEIGHT, 1.5f), trigger: true);
        gate.AddComponent(new SplinePositioner { spline = path, applyRotation = false });
        var multiple = new NumberMultiple { label = label };
        gate.AddComponent(multiple);
        return multiple;
    }

    public static WallBreakable BreakableWall(int minNumber)
    {
        int tier = Math.Clamp((int)MathF.Log2(Math.Max(1, minNumber / 10f)), 0, WallHex.Length - 1);
        var kit = TemplateKit.Current;
        var root = Node.CreateTemplate("WallBreakable" + minNumber);
        root.layer = GameLayers.WIN_ZONE;
        var wall = new WallBreakable { minNumberToBreak = minNumber };
        const float h = 2.4f, d = 0.8f, w = ROAD_WIDTH;

        var breakable = root.AddChild("Breakable");
        var normal = breakable.AddChild("Whole");
        normal.layer = GameLayers.WIN_ZONE;
        kit.Box(normal, "Glass", new Vector3(-w / 2, 0, 0), new Vector3(w / 2, h, d), WallLightHex[tier]);
        // The contact box reaches BREAK_CONTACT_DEPTH in front of the glass: the win run speeds up without limit,
        // and a player crossing up to 4 units between two physics steps must still meet the wall.
        TemplateKit.Collider(normal, new Vector3(-w / 2, 0, d - BREAK_CONTACT_DEPTH), new Vector3(w / 2, h, d), trigger: false);
        var pieces = breakable.AddChild("Pieces");
        pieces.SetActive(false);
        var bodies = new List<Rigidbody>();
        var homes = new List<Vector3>();
        const int cols = 7, rows = 3;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                var min = new Vector3(-w / 2 + c * w / cols, r * h / rows, 0);
                var max = min + new Vector3(w / cols, h / rows, d);
                var piece = kit.Box(pieces, $"Piece{r}_{c}", min + new Vector3(0.04f), max - new Vector3(0.04f), (r + c) % 2 == 0 ? WallLightHex[tier] : WallHex[tier]);
                piece.layer = GameLayers.FRAGMENT;
                var body = new Rigidbody { isKinematic = true };
                piece.AddComponent(body);
                piece.AddComponent(new BoxCollider { size = Vector3.One });
                bodies.Add(body);
                homes.Add(piece.transform.localPosition);
            }
        }
        // A kinematic body owns the whole model's collider, so the player's collision with it reaches the
        // breaking component on this node (contacts go to the collider's node and its body's node only).
        breakable.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        breakable.AddComponent(new BreakWinWall
        {
            _wallBreakable = wall, _rigidbodies = bodies.ToArray(), pieceHome = homes.ToArray(), normalModel = normal, generatedPieces = pieces,
        });
        breakable.SetActive(false);

        var solid = root.AddChild("Solid");
        kit.Box(solid, "Block", new Vector3(-w / 2, 0, 0), new Vector3(w / 2, h, d), WallHex[tier]);
        // The run ends in front of a wall the player cannot break.
        TemplateKit.Trigger(solid, "WinPoint", Const.WIN_TAG, GameLayers.WIN_ZONE,
            new Vector3(-w / 2, -1, -1 - TRIGGER_DEPTH), new Vector3(w / 2, TRIGGER_HEIGHT, -1));

        var numberParent = root.AddChild("Number");
        var labelNode = numberParent.AddChild("Text");
        labelNode.transform.localPosition = new Vector3(0, 0.6f, -0.3f);
        labelNode.transform.localScale = new Vector3(1.4f);
        var label = new VoxelLabel { material = kit.MaterialOf("#FFFFFF") };
        labelNode.AddComponent(label);

        wall.numberParent = numberParent;
        wall.txtNumber = label;
        wall.breakableObj = breakable;
        wall.nonBreakableObj = solid;
        root.AddComponent(wall);
        return wall;
    }

    private static BossNumber Boss(Node root, WinType winType, float z)
    {
        var node = root.AddChild("Boss");
        node.layer = GameLayers.NUMBER;
        node.transform.localPosition = new Vector3(0, 0, z);
        // The arena boss's trigger reaches back to where the arena run stops, so the fight starts across the gap.
        float front = winType == WinType.BossFight ? ARENA_FIGHT_GAP + TRIGGER_DEPTH / 2 : TRIGGER_DEPTH / 2;
        TemplateKit.Collider(node, new Vector3(-ROAD_WIDTH / 2, -1, -front), new Vector3(ROAD_WIDTH / 2, TRIGGER_HEIGHT, TRIGGER_DEPTH / 2), trigger: true);
        // Bosses are drawn 2.5 times the size their value gives, so they tower over the road numbers.
        var scaler = node.AddChild("Scaler");
        scaler.layer = node.layer;
        scaler.transform.localScale = new Vector3(2.5f);
        var display = NumberTemplates.AddDisplay(scaler, null);
        var effect = node.AddChild("Effect");
        effect.SetActive(false);
        var kit = TemplateKit.Current;
        for (int i = 0; i < 6; i++)
        {
            var spark = kit.Box(effect, "Spark" + i, new Vector3(-0.2f), new Vector3(0.2f), "#FFD400");
            spark.transform.localPosition = new Vector3(MathF.Cos(i * MathF.PI / 3) * 3, 6 + MathF.Sin(i * MathF.PI / 3), 0);
        }
        var boss = new BossNumber { _winType = winType, characterNumber = display, effect = effect };
        node.AddComponent(boss);
        if (winType == WinType.BossFight)
        {
            // The arena boss shoots back from its face while both values count down.
            var shooting = node.AddChild("Shooting");
            shooting.transform.localPosition = new Vector3(0, 3f, -2f);
            var shots = new ParticleSystem { burstCount = 40, lifetime = 0.5f, startSpeed = 16f, startSize = 0.2f, startColor = Color.FromHex("#FF4B5C"), gravity = Vector3.Zero };
            shooting.AddComponent(shots);
            var stream = PlayerTemplates.Shots(shooting, "#FF4B5C", 6, 0.32f);
            node.AddComponent(new BossPlayerFighter { shootingEffect = shots, shotStream = stream });
        }
        return boss;
    }
}
