/*
 * Assembles a self-running demo scene from code: light and fog, road, scenery, a bouncing hero,
 * sliding blocks with a recolouring gate, a follow camera and the HUD. Build makes the given
 * engine current for the whole assembly, since the nodes and render settings are created without
 * naming an engine. The hero is built before the camera, which needs its transform to follow.
 * After that, endless tweens move the hero's body and the blocks, and RecolourVolume reacts when a
 * block enters the gate.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.App.Showcase;

/// <summary>
/// The scene the window opens until the game's own scenes are wired in: a bright road under a sky gradient and fog,
/// a row of blocks sliding across it, a gate that recolours every block passing through, and a hero block with an outline.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color Sky = Color.FromHex("#52A8FF");
    public static readonly Color Haze = Color.FromHex("#CDEBFF");
    public static readonly Color RoadLight = Color.FromHex("#E9DDFB");
    public static readonly Color RoadDark = Color.FromHex("#D4C2F2");
    public static readonly Color Rail = Color.FromHex("#FF5FA2");
    public static readonly Color Gate = Color.FromHex("#3FE0A0");
    public static readonly Color[] BlockColors =
    {
        Color.FromHex("#FF7A59"), Color.FromHex("#FFC93C"), Color.FromHex("#6C8CFF"), Color.FromHex("#B86BFF"),
    };

    public const float RoadWidth = 6f;
    public const float RoadLength = 160f;

    public static void Build(GameEngine engine)
    {
        using var scope = engine.MakeCurrent();
        RenderSettings.skyTopColor = Sky;
        // The lower sky and the fog share one colour, so the road melts into the horizon: its far
        // end is about 160 from the camera, well past the distance of 95 where the fog ends.
        RenderSettings.skyBottomColor = Haze;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Haze;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 95f;
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.55f);

        var sun = new Node("Sun");
        sun.transform.rotation = MathUtil.FromEulerDegrees(50, -30, 0);
        sun.AddComponent(new Light { color = new Color(1f, 0.97f, 0.9f), intensity = 0.8f });

        BuildRoad();
        BuildScenery();
        var hero = BuildHero();
        BuildGateAndBlocks();
        BuildCamera(hero);
        ShowcaseHud.Build();
    }

    /// <summary>
    /// Each box is given as centre, size and colour. The loop lays 40 tiles of length 4, centred at
    /// z 2, 6 and so on up to 158, with their tops at y 0, the ground level the other builders
    /// count from. A RoadLength that is not a multiple of 4 would let the last tile run past it.
    /// </summary>
    private static void BuildRoad()
    {
        var tiles = new List<(Vector3, Vector3, Color)>();
        const float tile = 4f;
        for (int i = 0; i * tile < RoadLength; i++)
        {
            tiles.Add((new Vector3(0, -0.25f, i * tile + tile / 2), new Vector3(RoadWidth, 0.5f, tile), i % 2 == 0 ? RoadLight : RoadDark));
        }
        var road = new Node("Road");
        road.AddComponent(new MeshRenderer { mesh = Mesh.MergeBoxes(tiles, "RoadTiles"), sharedMaterial = new Material(Color.white) });

        var rails = new List<(Vector3, Vector3, Color)>();
        // Rail centres lie at x -3.2 and 3.2 and are 0.4 wide, so their inner sides touch the
        // road's edges at 3. They reach from y -0.1 to 0.4, which leaves no gap beneath.
        foreach (float x in new[] { -RoadWidth / 2 - 0.2f, RoadWidth / 2 + 0.2f })
        {
            rails.Add((new Vector3(x, 0.15f, RoadLength / 2), new Vector3(0.4f, 0.5f, RoadLength), Rail));
        }
        var railNode = new Node("Rails");
        railNode.AddComponent(new MeshRenderer { mesh = Mesh.MergeBoxes(rails, "Rails"), sharedMaterial = new Material(Color.white) });
    }

    /// <summary>Floating islands and pillars beside the road, merged into one mesh each.</summary>
    private static void BuildScenery()
    {
        // The fixed seed repeats the same layout on each run. Adding, removing or reordering a
        // NextDouble call shifts every value drawn after it.
        var rng = new Random(3);
        var pieces = new List<(Vector3, Vector3, Color)>();
        var greens = new[] { Color.FromHex("#7BE495"), Color.FromHex("#56CC9D"), Color.FromHex("#A0F0B8") };
        for (int i = 0; i < 40; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Centres fall 6 to 18 from the middle of the road. The widest piece is 4 across, so
            // it comes no nearer than 4 and stays clear of the rails, which end at 3.4.
            float x = side * (RoadWidth / 2 + 3 + (float)rng.NextDouble() * 12);
            float z = i * 4f + (float)rng.NextDouble() * 3;
            float h = 1 + (float)rng.NextDouble() * 4;
            float w = 1.5f + (float)rng.NextDouble() * 2.5f;
            // The bottom is at y -6 whatever h is, and the top at h - 2: an h of 3 gives a box
            // from -6 to 1.
            pieces.Add((new Vector3(x, -4 + h / 2, z), new Vector3(w, h + 4, w), greens[i % greens.Length]));
            pieces.Add((new Vector3(x, h + 0.3f, z), new Vector3(w * 0.5f, 0.6f, w * 0.5f), Color.FromHex("#FFE3F1")));
        }
        var scenery = new Node("Scenery");
        scenery.AddComponent(new MeshRenderer { mesh = Mesh.MergeBoxes(pieces, "Scenery"), sharedMaterial = new Material(Color.white) });
    }

    /// <summary>The hero: a root the camera follows and a body that bounces under it.</summary>
    private static Transform BuildHero()
    {
        var hero = new Node("Hero");
        hero.transform.position = new Vector3(0, 0, 6);
        var body = hero.AddChild("Body");
        body.transform.localPosition = new Vector3(0, 0.75f, 0);
        body.transform.localScale = new Vector3(1.2f, 1.5f, 1.2f);
        body.AddComponent(new MeshRenderer { mesh = Mesh.Cube(), sharedMaterial = new Material(Color.FromHex("#FF4D7E")) });
        body.AddComponent(new Outline { color = Color.FromHex("#2B2250"), width = 1.5f });
        // Only the body moves, so the camera following the root does not bob. The base of the body
        // rises from y 0 to 0.6 and back, slowing towards the top, without end.
        Tweens.LocalMoveY(body.transform, 1.35f, 0.45f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        return hero.transform;
    }

    /// <summary>A gate across the road; blocks sliding to and fro through it swap colours each time they enter.</summary>
    private static void BuildGateAndBlocks()
    {
        const float gateZ = 22f;
        // The posts' outer sides are at x -3.325 and 3.325, matching the lintel's width of 6.65.
        // The lintel starts at y 2.775, just under the post tops at 2.8, so no slit shows.
        var frame = new List<(Vector3, Vector3, Color)>
        {
            (new Vector3(-RoadWidth / 2 - 0.1f, 1.4f, gateZ), new Vector3(0.45f, 2.8f, 0.45f), Gate),
            (new Vector3(RoadWidth / 2 + 0.1f, 1.4f, gateZ), new Vector3(0.45f, 2.8f, 0.45f), Gate),
            (new Vector3(0, 2.95f, gateZ), new Vector3(RoadWidth + 0.65f, 0.35f, 0.45f), Gate),
        };
        var arch = new Node("GateArch");
        arch.AddComponent(new MeshRenderer { mesh = Mesh.MergeBoxes(frame, "GateArch"), sharedMaterial = new Material(Color.white) { emission = Gate * 0.2f } });

        var gate = new Node("Gate");
        gate.transform.position = new Vector3(0, 1.25f, gateZ);
        // One size serves both the visible pane and the trigger, so a block changes colour where
        // it is seen to touch the gate. The pane fills y 0 to 2.5.
        var size = new Vector3(RoadWidth, 2.5f, 0.6f);
        gate.AddComponent(new MeshRenderer { mesh = Mesh.Box(size), sharedMaterial = new Material(Gate.WithAlpha(0.28f)) { emission = Gate * 0.15f } });
        gate.AddComponent(new BoxCollider { size = size, isTrigger = true });
        var volume = gate.AddComponent<RecolourVolume>();
        volume.colour = Color.FromHex("#FFE14D");
        volume.burst = (ParticleSystem)new Node("GateBurst").AddComponent(new ParticleSystem { startColor = Color.FromHex("#FFE14D"), burstCount = 8, startSpeed = 3f, lifetime = 0.5f, startSize = 0.12f });

        var cube = Mesh.Cube();
        for (int i = 0; i < 5; i++)
        {
            var block = new Node($"Block{i}");
            // Five blocks stand 1.1 apart from x -2.2 to 2.2; at 0.8 wide they leave gaps of 0.3
            // and stay inside the road. With four colours, the fifth block repeats the first
            // one's.
            block.transform.position = new Vector3(-2.2f + i * 1.1f, 0.45f, 14f);
            block.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            block.AddComponent(new MeshRenderer { mesh = cube, sharedMaterial = new Material(BlockColors[i % BlockColors.Length]) });
            // The path from z 14 to 32 crosses the gate at 22 once each way, so a block swaps
            // colour on every pass. Delays of 0 to 1 second turn the row into a wave.
            Tweens.MoveZ(block.transform, 32f, 2.2f).SetEase(Ease.InOutSine).SetDelay(i * 0.25f).SetLoops(-1, LoopType.Yoyo);
            block.AddComponent(new BoxCollider());
            // Kinematic and without gravity, so the tween alone decides where the block is.
            block.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        }
    }

    private static void BuildCamera(Transform hero)
    {
        var camNode = new Node("Main Camera");
        // This starting pose is close to the one the view's offsets give for a hero at z 6:
        // position (0, 7, -3), looking at (0, 0.5, 15). Both use a field of view of 58, so keep
        // the two in step to avoid a jump at the start.
        camNode.transform.position = new Vector3(0, 7.5f, -3f);
        camNode.transform.LookAt(new Vector3(0, 0, 14));
        camNode.AddComponent(new Camera { fieldOfView = 58f, farClipPlane = 300f });
        camNode.AddComponent<CameraBrain>();
        var viewNode = new Node("Follow View");
        viewNode.AddComponent(new CameraView { follow = hero, lookAt = hero, followOffset = new Vector3(0, 7f, -9f), lookOffset = new Vector3(0, 0.5f, 9f), fieldOfView = 58f });
    }
}
