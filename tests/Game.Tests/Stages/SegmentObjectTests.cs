/*
 * Pins how a road segment turns its JSON into laid road, in headless engines that each test
 * creates before spawning anything. Spawn gives a pooled segment at a chosen position, and Setup
 * or the stage maker's edit calls then change it. Straight segments are judged by their 10-unit
 * pieces and their begin and end pivots. The curved one is judged by its path points, mesh and
 * slabs. Two tests also feed ExportData back into a fresh segment, so the saved form and the
 * loaded form must agree.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class SegmentObjectTests
{
    /// <summary>
    /// The templates must be registered before the lookup by key. The position is set on the node
    /// before the caller runs Setup, and Setup leaves it there: the tests below spawn at z 120 or
    /// 20 with a BeginPoint of 0 and still find the pivots measured from the spawn position.
    /// </summary>
    private static SegmentObject Spawn(string key = StageKeys.STRAIGHT_SEGMENT, Vector3 at = default)
    {
        GameTemplates.RegisterAll();
        var node = Pool.Spawn(User.GetSegmentObjectByKeyName(key).Node, (Transform?)null);
        node.transform.position = at;
        return node.GetComponent<SegmentObject>()!;
    }

    /// <summary>
    /// EndPoint and segmentLength both come from the one length, so the two agree in each straight
    /// record. No segment type is written; the export test shows that such a record still sets up
    /// as Straight.
    /// </summary>
    private static string SegmentJson(float length, int order, float beginZ = 0) =>
        Json.Serialize(new SegmentData { BeginPoint = new Vector3(0, 0, beginZ), EndPoint = new Vector3(0, 0, beginZ + length), segmentLength = length, orderInStage = order });

    [Fact]
    public void A_length_of_fifty_lays_five_pieces_centred_on_each_ten_units_below_the_road_top()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var segment = Spawn();
        segment.Setup(SegmentJson(50, 0));

        Assert.Equal(50, segment.SegmentLength);
        // Piece i is centred at 10 * i + 5, so 50 / 10 = 5 pieces cover 0 to 50 with no gap. The
        // positions are local to the segment, and their order in the list counts too.
        Assert.Equal(new[] { 5f, 15f, 25f, 35f, 45f }, segment.allSegmentPrefSpawned.Select(p => p.transform.localPosition.Z));
        Assert.All(segment.allSegmentPrefSpawned, p => Assert.Equal(new Vector2(0, -5), new Vector2(p.transform.localPosition.X, p.transform.localPosition.Y)));
        Assert.All(segment.allSegmentPrefSpawned, p => Assert.Same(segment.roadParent, p.Parent));
    }

    [Fact]
    public void A_length_of_42_and_a_half_is_stored_as_42_and_fails_the_piece_check()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var segment = Spawn();
        // A valid road of three pieces is laid first, so that the failing call has something to
        // clear.
        segment.Setup(SegmentJson(30, 3));
        var error = Assert.Throws<InvalidOperationException>(() => segment.Setup(SegmentJson(42.5f, 3)));

        Assert.Equal("Segment 3: SegmentLength not divisible by 10", error.Message);
        // 42.5 loses its fraction before the check, and 42 % 10 = 2 raises the error. The new
        // length is already stored by then and the three old pieces are back in the pool, so a
        // failed Setup leaves a segment without road, not the earlier one.
        Assert.Equal(42, segment.SegmentLength);
        Assert.Empty(segment.allSegmentPrefSpawned);
        Assert.Equal(3, Pool.CountInactive(segment.roadTemplate!));
    }

    [Fact]
    public void The_end_pivot_stands_the_length_ahead_of_the_begin_pivot_wherever_the_segment_is()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var segment = Spawn(at: new Vector3(0, 0, 120));
        segment.Setup(SegmentJson(40, 2));

        // World 160 is the spawn position 120 plus the length 40, while the local value holds the
        // length alone.
        Assert.Equal(new Vector3(0, 0, 160), segment.EndPivot.transform.position);
        Assert.Equal(new Vector3(0, 0, 40), segment.EndPivot.transform.localPosition);
    }

    [Fact]
    public void Stage_maker_edits_change_the_length_relay_the_road_and_move_following_segments()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var segment = Spawn(at: new Vector3(0, 0, 20));
        segment.Setup(SegmentJson(30, 1));

        // Changing the length alone leaves the laid pieces as they were; only the reset lays the
        // road again. At 30 + 5 = 35 the reset lays nothing and doesn't throw, unlike Setup, yet
        // the end pivot still moves to 20 + 35 = 55. The next 5 makes 40, which gives four pieces.
        segment.ChangeSegmentLength(5);
        Assert.Equal(3, segment.allSegmentPrefSpawned.Count);
        segment.ReSetLengthOnStageMaker();
        Assert.Empty(segment.allSegmentPrefSpawned);
        Assert.Equal(new Vector3(0, 0, 55), segment.EndPivot.transform.position);
        segment.ChangeSegmentLength(5);
        segment.ReSetLengthOnStageMaker();
        Assert.Equal(4, segment.allSegmentPrefSpawned.Count);

        // The argument is the change in length of the segment before this one. Both pivots shift
        // by 10 and the length stays 40: 20 becomes 30, and the end stands at 30 + 40 = 70.
        segment.ChangePositionByPrevLengthChange(10);
        Assert.Equal(new Vector3(0, 0, 30), segment.BeginPivot.transform.position);
        Assert.Equal(new Vector3(0, 0, 70), segment.EndPivot.transform.position);

        // Shrunk past zero: a whole number of pieces below none lays no road.
        segment.ChangeSegmentLength(-50);
        // 40 - 50 = -10, which is minus one piece.
        segment.ReSetLengthOnStageMaker();
        Assert.Empty(segment.allSegmentPrefSpawned);
        segment.SetSegmentLength(-20);
        Assert.Empty(segment.allSegmentPrefSpawned);
    }

    [Fact]
    public void A_straight_segment_exports_what_sets_a_fresh_one_up_the_same_way()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // Both segments stand at the same place, so a position written into the export can't make
        // the two strings differ.
        var first = Spawn(at: new Vector3(0, 0, 30));
        first.Setup(SegmentJson(60, 4));
        string exported = first.ExportData();

        var second = Spawn(at: new Vector3(0, 0, 30));
        second.Setup(exported);
        Assert.Equal(exported, second.ExportData());
        Assert.Equal((60, 4, SegmemtType.Straight, 6), (second.SegmentLength, second.OrderInStage, second.Type, second.allSegmentPrefSpawned.Count));
    }

    [Fact]
    public void A_curved_segment_loads_its_path_points_and_exports_them_again()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // A gentle bend, wider than the tightest a runner can take.
        var points = new List<Vector3> { new(0, 0, 0), new(0.5f, 0, 10), new(2, 0, 20), new(4.5f, 0, 30) };
        // The length of 20 is deliberately not that of the path, whose points run to z 30. It must
        // come back from the export as given, and it must not lay the two straight pieces that 20
        // would mean on a straight segment.
        var data = new SegmentData { EndPoint = new Vector3(10, 0, 15), EndEulerAnger = new Vector3(0, 90, 0), segmentLength = 20, SegmemtType = SegmemtType.Curved, SplinePointPos = points, orderInStage = 1 };
        Assert.Null(StageEntryCheck.CurveProblem(data));
        var curved = Spawn(StageKeys.CURVED_SEGMENT);
        curved.Setup(Json.Serialize(data));

        Assert.Null(curved.CurveRefusal);
        Assert.Equal(points, curved.SplineComputer!.GetPoints());
        Assert.Empty(curved.allSegmentPrefSpawned);
        var back = Json.Deserialize<SegmentData>(curved.ExportData());
        Assert.Equal(points, back.SplinePointPos);
        Assert.Equal((SegmemtType.Curved, 20f, 1), (back.SegmemtType, back.segmentLength, back.orderInStage));
        Assert.Equal(90f, back.EndEulerAnger.Y, 3);

        var fresh = Spawn(StageKeys.CURVED_SEGMENT);
        fresh.Setup(curved.ExportData());
        Assert.Equal(curved.ExportData(), fresh.ExportData());

        // Its road is drawn along the path, top at height 0, and slabs to stand on lie along it every 5 units or less.
        engine.Step();
        var path = curved.SplineComputer!;
        var drawn = curved.GetComponent<CurvedRoad>()!;
        Assert.NotNull(drawn.RoadMesh);
        // The road's top at 0, its kerbs a little raised.
        Assert.InRange(drawn.RoadMesh!.boundsMax.Y, 0f, 0.1f);
        // Rounding up keeps each slab at 5 units or less: a path 31 long would get 7 slabs of
        // about 4.43. The first slab's middle is therefore half a slab along the path, and it lies
        // 1 below the road's surface.
        Assert.Equal((int)MathF.Ceiling(path.Length / 5f), drawn.Slabs.Count);
        var first = path.EvaluatePosition(path.PercentAtDistance(path.Length / drawn.Slabs.Count / 2f));
        Assert.True(Vector3.Distance(first - new Vector3(0, 1, 0), drawn.Slabs[0].transform.position) < 0.01f);
    }
}
