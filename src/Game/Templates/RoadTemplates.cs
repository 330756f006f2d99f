using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The road: one piece template and the two segment kinds. The road runs along +z at x = 0 with its top at
/// height 0. It is <see cref="ROAD_WIDTH"/> wide: a full-screen drag steers 13 units, so the player can reach
/// either edge and fall off it, with half a unit to spare on each side of the steering range.
/// </summary>
public static class RoadTemplates
{
    public const float ROAD_WIDTH = 14f;
    public const float PIECE_LENGTH = 10f;
    /// <summary>A thick slab reads as solid ground from the chase camera and leaves room for fragments to bounce.</summary>
    public const float SLAB_THICKNESS = 2f;
    /// <summary>Pieces are laid 5 below the road top (the segment's laying rule), so the slab is offset up by that.</summary>
    public const float PIECE_ORIGIN_DEPTH = 5f;

    /// <summary>Kerb along each edge: 0.6 wide, pale, so the edge reads from far down the road.</summary>
    public const float KERB_WIDTH = 0.6f;
    /// <summary>Lane dashes at a third of the width from the centre line.</summary>
    public const float LANE_MARK_X = ROAD_WIDTH / 6f;

    public const string ROAD_PIECE_PATH = "Road/RoadPiece";

    public static Node BuildRoadPiece()
    {
        var piece = Node.CreateTemplate("RoadPiece");
        float top = PIECE_ORIGIN_DEPTH;
        var slab = piece.AddChild("Slab");
        slab.layer = GameLayers.ROAD;
        slab.transform.localPosition = new Vector3(0, top - SLAB_THICKNESS / 2f, 0);
        TemplateParts.Collider(slab, Vector3.Zero, new Vector3(ROAD_WIDTH, SLAB_THICKNESS, PIECE_LENGTH), trigger: false);
        float half = PIECE_LENGTH / 2f;
        float slabY = top - SLAB_THICKNESS / 2f;
        float kerbX = ROAD_WIDTH / 2f - KERB_WIDTH / 2f;
        var model = new BoxModel()
            // Two shades across the road, half a piece each: the bands slide past and show the speed.
            .Add(new Vector3(0, slabY, -half / 2f), new Vector3(ROAD_WIDTH, SLAB_THICKNESS, half), Palette.Road)
            .Add(new Vector3(0, slabY, half / 2f), new Vector3(ROAD_WIDTH, SLAB_THICKNESS, half), Palette.RoadAlt)
            // A darker skirt under the top makes the road's edge read against the sky.
            .Add(new Vector3(0, top - SLAB_THICKNESS - 1.5f, 0), new Vector3(ROAD_WIDTH - 1f, 3f, PIECE_LENGTH), Palette.RoadSide)
            // Pale kerbs, a little raised: the edge the player can fall off.
            .Add(new Vector3(-kerbX, top + 0.03f, 0), new Vector3(KERB_WIDTH, 0.06f, PIECE_LENGTH), Palette.RoadEdge)
            .Add(new Vector3(kerbX, top + 0.03f, 0), new Vector3(KERB_WIDTH, 0.06f, PIECE_LENGTH), Palette.RoadEdge);
        // Lane dashes split the road in thirds, between the columns where numbers stand (x = -3.5, 0, 3.5).
        for (int side = -1; side <= 1; side += 2)
        {
            model.Add(new Vector3(side * LANE_MARK_X, top + 0.015f, 0), new Vector3(0.25f, 0.03f, PIECE_LENGTH * 0.4f), Palette.RoadDash);
        }
        model.AttachTo(piece);
        // The rotation theme tints the road.
        piece.AddComponent<ThemeSwitchObject>();
        return piece;
    }

    /// <summary>A straight segment: pivots at its start and end, and road pieces laid under "Road".</summary>
    public static Node BuildStraightSegment(Node roadPiece)
    {
        var root = TemplateParts.StageObjectRoot(StageKeys.STRAIGHT_SEGMENT);
        var segment = root.AddComponent<SegmentObject>();
        segment.type = SegmemtType.Straight;
        segment.beginPivot = root.AddChild("BeginPivot");
        segment.endPivot = root.AddChild("EndPivot");
        segment.endPivot.transform.localPosition = new Vector3(0, 0, PIECE_LENGTH);
        segment.roadParent = root.AddChild("Road");
        segment.roadTemplate = roadPiece;
        segment.cubeLength = PIECE_LENGTH;
        return root;
    }

    /// <summary>
    /// A curved segment for the stage maker: it carries its own smooth path, loaded from and exported to the
    /// record's path points. It lays no straight pieces; <see cref="CurvedRoad"/> draws the road along the path.
    /// </summary>
    public static Node BuildCurvedSegment(Node roadPiece)
    {
        var root = TemplateParts.StageObjectRoot(StageKeys.CURVED_SEGMENT);
        var path = root.AddComponent<SplinePath>();
        path.type = SplineType.Smooth;
        var segment = root.AddComponent<SegmentObject>();
        segment.type = SegmemtType.Curved;
        segment.splineComputer = path;
        segment.beginPivot = root.AddChild("BeginPivot");
        segment.endPivot = root.AddChild("EndPivot");
        segment.roadParent = root.AddChild("Road");
        segment.cubeLength = PIECE_LENGTH;
        var road = root.AddComponent<CurvedRoad>();
        road.path = path;
        road.segment = segment;
        road.roadTemplate = roadPiece;
        return root;
    }

    /// <summary>
    /// <paramref name="pieces"/> road pieces behind the start line under <paramref name="world"/>, so the start (the
    /// home screen's number, an empty road in the stage maker) stands on a road, not over the void.
    /// </summary>
    public static Node? AddStartApron(Node world, int pieces)
    {
        var piece = Resources.Load<Node>(ROAD_PIECE_PATH);
        if (piece is null) { return null; }
        var apron = world.AddChild("StartApron");
        for (int i = 0; i < pieces; i++)
        {
            var n = Node.Instantiate(piece, apron.transform);
            n.transform.localPosition = new Vector3(0, -PIECE_ORIGIN_DEPTH, -PIECE_LENGTH * (i + 0.5f));
        }
        return apron;
    }
}
