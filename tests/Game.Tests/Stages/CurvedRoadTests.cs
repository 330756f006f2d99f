/*
 * Checks how a bent road is assembled, run along, blocked, read and, when its path points are bad,
 * refused. Record puts the stage together from Curved and StraightAfter; a test makes it loadable
 * by its path, calls LoadStage, and then inspects the spawned segments or steps a runner along
 * them. Expected places come from OnBend, which works them out from the circle itself and not from
 * the assembled road, so a mistake in assembly cannot hide in both sides of a comparison. Lane
 * offsets go through motionOffset.X, negative to the left.
 */
using System.Numerics;
using DigitRun.Engine;
using DigitRun.Game.Tests.Player;

namespace DigitRun.Game.Tests;

/// <summary>
/// Roads that bend: a record of 30 straight, a bend to the right of radius 50 over 60 degrees, then 40 straight on
/// the new heading, assembled by the real stage assembly and run by the real player.
/// </summary>
public class CurvedRoadTests
{
    /// <summary>
    /// Curved and several tests hold numbers worked out from this radius and TurnDegrees (25,
    /// 43.30127, 52.36, 56.18), so changing either constant means recalculating those as well.
    /// </summary>
    private const float Radius = 50f;
    private const float TurnDegrees = 60f;
    private const int StageId = 901;

    /// <summary>Points every 2 units on the bend (a right turn from +z, starting at z = 30).</summary>
    private static List<Vector3> BendPoints(float radius = Radius, float turnDegrees = TurnDegrees)
    {
        float turn = turnDegrees * MathF.PI / 180f;
        // The arc is 50 * 1.0472 = 52.36 long, so n = ceil(26.18) = 27 steps and 28 points, about
        // 1.94 apart. Rounding up keeps the spacing from exceeding 2, and the loop includes n so
        // that both ends of the bend get a point.
        int n = (int)MathF.Ceiling(radius * turn / 2f);
        var points = new List<Vector3>();
        for (int i = 0; i <= n; i++)
        {
            float a = turn * i / n;
            // The circle's centre is (radius, 0, 30): angle 0 gives (0, 0, 30), and 60 degrees at
            // radius 50 gives (25, 0, 73.30). These are stage coordinates, unlike EndPoint in
            // Curved, which is measured from the segment's begin.
            points.Add(new Vector3(radius - radius * MathF.Cos(a), 0, 30 + radius * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>
    /// Stores the path points as given, good or bad, while end point, angle and length stay those
    /// of the true bend. A test can so spoil the path alone and still know where the segment has to
    /// end.
    /// </summary>
    private static StageObjectData Curved(List<Vector3> points, int order = 1)
    {
        var data = new SegmentData
        {
            // Where the bend ends, from its begin at z = 30: (R (1 - cos 60), R sin 60).
            EndPoint = new Vector3(25f, 0, 43.30127f),
            EndEulerAnger = new Vector3(0, TurnDegrees, 0),
            segmentLength = Radius * TurnDegrees * MathF.PI / 180f,
            SegmemtType = SegmemtType.Curved,
            SplinePointPos = points,
            orderInStage = order,
        };
        return new StageObjectData { KeyName = StageKeys.CURVED_SEGMENT, localPosition = new Vector3(0, 0, 30), data = Json.Serialize(data) };
    }

    /// <summary>
    /// EndPoint is in the segment's own frame: 40 ahead, turned 60 degrees by localEulerAngle,
    /// comes to (34.64, 0, 20) in the stage. Added to the bend's end this gives the road's end,
    /// (59.64, 0, 93.30).
    /// </summary>
    private static StageObjectData StraightAfter(Vector3 at, int order) => new()
    {
        KeyName = StageKeys.STRAIGHT_SEGMENT,
        localPosition = at,
        localEulerAngle = new Vector3(0, TurnDegrees, 0),
        data = Json.Serialize(new SegmentData { EndPoint = new Vector3(0, 0, 40), BeginEulerAnger = new Vector3(0, TurnDegrees, 0), EndEulerAnger = new Vector3(0, TurnDegrees, 0), segmentLength = 40, orderInStage = order }),
    };

    /// <summary>The record: 30 straight, the bend (or <paramref name="bend"/>), 40 straight; its end point where the road really ends.</summary>
    private static StageData Record(StageObjectData? bend = null, params StageObjectData[] objects)
    {
        // The bend's begin plus its relative end. It has to agree with EndPoint in Curved, or the
        // last straight would begin away from the bend and leave a gap in the road.
        var bendEnd = new Vector3(25f, 0, 30f + 43.30127f);
        var record = new StageData { StageId = StageId, LevelName = $"Stage_{StageId}_Data", lastEndPointSegment = bendEnd + 40f * new Vector3(MathF.Sin(MathF.PI / 3), 0, MathF.Cos(MathF.PI / 3)) };
        record.segDatas.Add(StageFixture.Straight(0, 30, 0));
        // The bend goes in second, which is why tests look for it at segDatas[1] and
        // allSegmentSpawned[1].
        record.segDatas.Add(bend ?? Curved(BendPoints()));
        record.segDatas.Add(StraightAfter(bendEnd, 2));
        record.objDatas.AddRange(objects);
        return record;
    }

    /// <summary>
    /// Makes the record available under the path of its stage in data set 0, so a test calls this
    /// before LoadStage with the same two numbers.
    /// </summary>
    private static void Register(StageData record) =>
        Resources.Register(StageNumberRule.RecordPath(record.StageId, 0), new TextAsset($"Stage_{record.StageId}_Data", StageRecords.ToText(record), null));

    /// <summary>The road place of a point on the bend: <paramref name="degrees"/> into it, <paramref name="across"/> to the right of its middle.</summary>
    private static (Vector3 position, float heading) OnBend(float degrees, float across = 0f)
    {
        float a = degrees * MathF.PI / 180f;
        var middle = new Vector3(Radius - Radius * MathF.Cos(a), 0, 30 + Radius * MathF.Sin(a));
        // The heading turned a quarter to the right: +x where the bend begins, (0.5, 0, -0.87) at
        // 60 degrees. Positive across therefore leads to the inner side of the bend and negative
        // to the outer.
        var right = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
        return (middle + right * across, degrees);
    }

    [Fact]
    public void A_curved_segment_is_assembled_along_its_path_and_the_main_road_follows_it_to_the_end()
    {
        using var f = new StageFixture();
        f.Write(Record());
        f.Setup.LoadStage(StageId, 0, out _);
        var bend = f.Setup.allSegmentSpawned[1];
        var road = f.Setup.mainSpline!;

        // 30 + 50 * pi / 3 (52.36) + 40.
        Assert.Equal(122.36f, road.Length, 1);
        Assert.True(Vector3.Distance(new Vector3(25f, 0, 73.301f), bend.EndPivot.transform.position) < 0.01f, $"bend ends at {bend.EndPivot.transform.position}");
        Assert.True(Vector3.Distance(new Vector3(59.641f, 0, 93.301f), f.Setup.allSegmentSpawned[2].EndPivot.transform.position) < 0.01f);
        Assert.True(Vector3.Distance(road.GetPoint(road.PointCount - 1), new Vector3(59.641f, 0, 93.301f)) < 0.01f);
        // Half way round the bend the road is at its middle, heading 30 degrees to the right.
        var middle = road.Evaluate(road.PercentAtDistance(30f + 26.18f));
        // 26.18 is half of the arc's 52.36, so this is the point 30 degrees round, (6.70, 0, 55).
        Assert.True(Vector3.Distance(OnBend(30f).position, middle.position) < 0.05f, $"{middle.position}");
        // X goes first into Atan2 because a heading is measured from +z towards +x. Precision 0
        // compares whole degrees.
        Assert.Equal(30f, MathF.Atan2(middle.forward.X, middle.forward.Z) * 180f / MathF.PI, 0);
        // The drawn road and the slabs to stand on follow the bend.
        var curved = bend.GetComponent<CurvedRoad>()!;
        Assert.NotNull(curved.RoadMesh);
        Assert.Equal(11, curved.Slabs.Count);
        foreach (var slab in curved.Slabs)
        {
            var (along, across) = RoadPlace.Of(road, slab.transform.position);
            Assert.InRange(MathF.Abs(across), 0f, 0.05f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5.5f)]
    [InlineData(-5.5f)]
    public void The_runner_follows_the_bend_in_its_lane_facing_along_the_road_and_stays_on_it(float offset)
    {
        using var f = new RunFixture();
        // With the fixture's floor gone the road is left to carry the runner; otherwise isFalling
        // could stay false for a runner that had left the road.
        Node.Destroy(Node.Find("Floor"));
        Register(Record());
        f.Setup.LoadStage(StageId, 0, out _);
        f.Follower.motionOffset = new Vector2(offset, f.Follower.motionOffset.Y);
        f.SetValue(5);
        f.Run();
        var road = f.Road;
        bool checkedMiddle = false;
        // The stop condition also carries the checks made on the way: no fall as far as 110, and
        // one comparison of place and heading just past the bend's middle.
        f.StepUntil(() =>
        {
            float along = road.DistanceAtPercent(f.Follower.Percent);
            Assert.False(f.Player.isFalling, $"fell at {along:0.0} along the road, {offset} across");
            if (!checkedMiddle && along > 56.18f)
            {
                checkedMiddle = true;
                // A step need not land on 56.18 exactly, so the expected place follows from the
                // distance really reached: at 56.68, for example, 0.5 / 50 rad adds 0.57 degrees
                // to the 30.
                var (place, heading) = OnBend(30f + (along - 56.18f) / Radius * 180f / MathF.PI, offset);
                var p = f.Player.transform.position;
                Assert.True(new Vector2(p.X - place.X, p.Z - place.Z).Length() < 0.1f, $"at {p}, the bend's lane is at {place}");
                var forward = f.Player.transform.forward;
                Assert.Equal(heading, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 0);
            }
            // 110 lies on the last straight, which runs from 82.36 to 122.36, so the heading is 60
            // degrees when the camera target is checked below.
            return along > 110f;
        }, "running round the bend", 900);
        Assert.True(checkedMiddle);
        // The cameras look down the road: their target turned with the road.
        var target = f.Follow.cameraTarget!.transform.forward;
        Assert.Equal(60f, MathF.Atan2(target.X, target.Z) * 180f / MathF.PI, 0);
    }

    [Fact]
    public void Off_the_outer_kerb_of_the_bend_the_runner_falls()
    {
        using var f = new RunFixture();
        Node.Destroy(Node.Find("Floor"));
        Register(Record());
        f.Setup.LoadStage(StageId, 0, out _);
        f.Run();
        var road = f.Road;
        // 40 is 10 past the bend's begin, about 11.5 degrees round, which leaves some 42 of bend
        // for the fall to happen on.
        f.StepUntil(() => road.DistanceAtPercent(f.Follower.Percent) > 40f, "into the bend", 600);
        // Shows that the fall below comes from the move sideways and not from the run up to it.
        Assert.False(f.Player.isFalling);
        // Outwards (to the left of a right-hand bend) past the kerb.
        f.Follower.motionOffset = new Vector2(-9f, f.Follower.motionOffset.Y);
        f.StepUntil(() => f.Player.isFalling, "dropping off the bend", 120);
        Assert.True(road.DistanceAtPercent(f.Follower.Percent) < 30f + 52.36f, "fell on the bend itself");
    }

    [Fact]
    public void A_side_blocker_on_the_bend_stops_the_runner_at_its_face()
    {
        using var f = new RunFixture();
        Node.Destroy(Node.Find("Floor"));
        // 30 degrees is the middle of the bend, 56.18 along the road. Turning the blocker by the
        // same heading sets its side face along the road there.
        var (at, heading) = OnBend(30f, 2.5f);
        Register(Record(null, new StageObjectData { KeyName = StageKeys.SIDE_BLOCKER, localPosition = at, localEulerAngle = new Vector3(0, heading, 0) }));
        f.Setup.LoadStage(StageId, 0, out _);
        f.Run();
        var road = f.Road;
        var input = f.Player.PlayerMovementInput!;
        // The blocker is 10 long about 56.18, so it reaches from roughly 51 to 61. At 54 the
        // runner is already beside it, and a drag to the right meets its side face.
        f.StepUntil(() => road.DistanceAtPercent(f.Follower.Percent) > 54f, "up to the blocker", 600);
        f.StepUntil(() =>
        {
            input.Drag(new Vector2(Screen.width / 13f * 0.8f, 0));
            return f.Player.blockRight;
        }, "steering into the blocker", 60);
        var log = new List<string>();
        // Keeps pushing for six more steps after the block is reported, since the runner has to
        // hold its place under continued steering. Each step's across, offset and flag are kept
        // for the failure message.
        for (int i = 0; i < 6; i++) { input.Drag(new Vector2(Screen.width / 13f * 0.8f, 0)); f.Step(); log.Add($"{RoadPlace.Of(road, f.Player.transform.position).across:0.00}/{f.Follower.motionOffset.X:0.00}/{f.Player.blockRight}"); }
        // The blocker's left face is 2 across (it is 1 wide); the runner's right edge stays there.
        float halfWidth = f.Player.bodyCollider!.size.X / 2f;
        var (_, across) = RoadPlace.Of(road, f.Player.transform.position);
        Assert.True(across + halfWidth is >= 1.8f and <= 2.1f, $"{across + halfWidth} half {halfWidth}: " + string.Join(" ", log));
        Assert.True(f.Player.blockRight);
    }

    /// <summary>A blocker 2.5 to the <paramref name="side"/> of the road's middle (+1 right, -1 left), <paramref name="along"/> the road (on the first straight or on the bend), turned with it.</summary>
    private static StageObjectData BlockerBeside(float along, int side)
    {
        // A distance of 56.18 gives 26.18 / 50 rad = 30 degrees. At exactly 30 both forms agree on
        // the place, so the choice at the border does not matter.
        var (at, heading) = along <= 30f ? (new Vector3(side * 2.5f, 0, along), 0f) : OnBend((along - 30f) / Radius * 180f / MathF.PI, side * 2.5f);
        return new StageObjectData { KeyName = StageKeys.SIDE_BLOCKER, localPosition = at, localEulerAngle = new Vector3(0, heading, 0) };
    }

    [Theory]
    [InlineData(15f, 1, false)]
    [InlineData(56.18f, 1, true)]
    [InlineData(56.18f, -1, true)]
    public void A_blocker_touched_beside_the_runner_stops_it_at_its_face_across_the_road_and_on_the_bend_holds_until_its_end(float along, int side, bool bend)
    {
        using var f = new RunFixture();
        Node.Destroy(Node.Find("Floor"));
        Register(Record(null, BlockerBeside(along, side)));
        f.Setup.LoadStage(StageId, 0, out _);
        // The contact is made by hand from the record's only placed object, so the test itself
        // decides when touching starts and ends.
        var blocker = new Collision(RunFixture.ColliderOf(f.Setup.stageObjects[^1].Node));
        f.Run();
        var road = f.Road;
        var input = f.Player.PlayerMovementInput!;
        float Along() => road.DistanceAtPercent(f.Follower.Percent);
        bool Blocked() => side > 0 ? f.Player.blockRight : f.Player.blockLeft;
        f.StepUntil(() => Along() > along, "beside the blocker's middle", 600);

        // Touched from 1 across: the runner's edge is put against the blocker's face, 2 across the road (it is 1 wide).
        f.Follower.motionOffset = new Vector2(side * 1f, f.Follower.motionOffset.Y);
        f.Contacts.OnCollisionEnter(blocker);
        float halfWidth = f.Player.bodyCollider!.size.X / 2f;
        // Multiplying by side folds left and right into one check: the offset has to end at side *
        // (2 - halfWidth).
        Assert.Equal(side * 2f, f.Follower.motionOffset.X + side * halfWidth, 1);
        Assert.True(Blocked());
        Assert.False(side > 0 ? f.Player.blockLeft : f.Player.blockRight);

        // Steered off the face, the contact ends: on straight road that frees the runner; on the bend the block
        // holds while the runner is beside the blocker (a drag towards it is not taken) and ends past its end.
        input.Drag(new Vector2(-side * Screen.width / 13f * 0.1f, 0));
        Assert.InRange(side * f.Follower.motionOffset.X, 0.5f, 0.7f);
        f.Contacts.OnCollisionExit(blocker);
        Assert.Equal(bend, Blocked());
        // An unchanged deltaPosSwipe means the drag was ignored. Comparing that with bend asks for
        // equality on the bend and for a difference on the straight.
        var before = input.deltaPosSwipe;
        input.Drag(new Vector2(side * Screen.width / 13f * 0.1f, 0));
        Assert.Equal(bend, before == input.deltaPosSwipe);
        // The step in between proves that an update neither drops the held block on the bend nor
        // brings back the freed one on the straight.
        f.Step();
        Assert.Equal(bend, Blocked());
        // The blocker is 10 long.
        f.StepUntil(() => Along() > along + 4.5f, "near the blocker's end", 120);
        Assert.Equal(bend, Blocked());
        // Half the blocker's length is 5, so 4.5 and 5.5 stand on either side of its end: on the
        // bend the block still holds at 60.68 and has to be gone by 61.68.
        f.StepUntil(() => Along() > along + 5.5f, "past the blocker", 120);
        Assert.False(Blocked());
    }

    [Fact]
    public void A_row_of_numbers_on_the_bend_reads_apart_and_the_runner_takes_only_the_one_in_its_lane()
    {
        using var f = new RunFixture();
        Node.Destroy(Node.Find("Floor"));
        // The values are 1, 2 and 3 from left to right. Starting from 5, only the middle one taken
        // alone gives 7; the left alone gives 6, the right alone 8 and all three 11.
        var row = new[] { -4.5f, 0f, 4.5f }.Select((x, i) =>
        {
            var (p, heading) = OnBend(30f, x);
            return new StageObjectData { KeyName = StageKeys.NUMBER, localPosition = p, localEulerAngle = new Vector3(0, heading, 0), data = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
        }).ToArray();
        Register(Record(null, row));
        f.Setup.LoadStage(StageId, 0, out _);
        var problems = new List<string>();
        RoadReadability.Check(f.Setup, problems.Add);
        Assert.Empty(problems);
        f.SetValue(5);
        f.Run();
        f.StepUntil(() => f.Road.DistanceAtPercent(f.Follower.Percent) > 70f, "past the row", 600);
        // Only the middle number, 2.
        Assert.Equal(7, f.Player.PlayerNumber);
    }

    [Fact]
    public void On_a_bend_a_number_through_a_side_wall_or_over_another_is_reported()
    {
        using var f = new RunFixture();
        Node.Destroy(Node.Find("Floor"));
        var (wallAt, heading) = OnBend(30f, 4.5f);
        // The wall is 1 wide about 4.5, so its near face is at 4. A number centred at 3.8 has only
        // 0.2 to spare and must reach into it.
        var (through, _) = OnBend(30f, 3.8f);
        var (first, _) = OnBend(20f, -3f);
        // Half a degree is about 0.44 along the road and the offsets differ by 0.4, so these two
        // numbers overlap. They stand some 9 before the wall, apart from the other fault.
        var (second, _) = OnBend(20.5f, -2.6f);
        StageObjectData Number(Vector3 p, float h, string v) => new() { KeyName = StageKeys.NUMBER, localPosition = p, localEulerAngle = new Vector3(0, h, 0), data = v };
        Register(Record(null,
            new StageObjectData { KeyName = StageKeys.SIDE_BLOCKER, localPosition = wallAt, localEulerAngle = new Vector3(0, heading, 0) },
            Number(through, heading, "7"), Number(first, 20f, "3"), Number(second, 20.5f, "4")));
        f.Setup.LoadStage(StageId, 0, out _);
        var problems = new List<string>();
        RoadReadability.Check(f.Setup, problems.Add);
        Assert.Contains(problems, p => p.Contains("number 7") && p.Contains("pokes into") && p.Contains("sideBlocker"));
        Assert.Contains(problems, p => p.Contains("number 3") && p.Contains("number 4"));
    }

    /// <summary>
    /// The first text picks a case of the switch in the test, the second is a part of the expected
    /// reason. A fault without its case would leave the curve good and fail at the NotNull check.
    /// </summary>
    public static TheoryData<string, string> BadCurves() => new()
    {
        { "no points", "at least two path points, it has 0" },
        { "one point", "at least two path points, it has 1" },
        { "a point twice", "are the same point" },
        { "a point not a number", "is not finite" },
        { "a point at infinity", "is not finite" },
        { "radius 10", "tighter than 20" },
    };

    [Theory]
    [MemberData(nameof(BadCurves))]
    public void A_bad_curve_is_refused_by_the_validator_and_built_straight_with_one_error(string fault, string reason)
    {
        var points = BendPoints();
        switch (fault)
        {
            case "no points": points.Clear(); break;
            case "one point": points.RemoveRange(1, points.Count - 1); break;
            case "a point twice": points.Insert(5, points[5]); break;
            case "a point not a number": points[7] = new Vector3(float.NaN, 0, 40); break;
            case "a point at infinity": points[7] = new Vector3(float.PositiveInfinity, 0, 40); break;
            // Both new points are taken from the old points[8] and go in before it, so the path
            // jumps aside and comes back in a sharp kink while the rest keeps radius 50.
            case "radius 10": points = BendPoints(50f, 60f); points.InsertRange(8, new[] { points[8] + new Vector3(4, 0, 1), points[8] + new Vector3(6, 0, 4) }); break;
        }
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        GameTemplates.RegisterAll();
        var record = Record(Curved(points));
        var setup = StageSceneBuilder.Build();
        string path = StageNumberRule.RecordPath(StageId, 0);
        Resources.Register(path, new TextAsset($"Stage_{StageId}_Data", StageRecords.ToText(record), null));
        // Reads the curve back from the stored text, so the check sees what a loaded record would
        // hold; NaN and infinity have to survive that round trip to be named as not finite.
        var data = Json.Deserialize<SegmentData>(record.segDatas[1].data);
        string? problem = StageEntryCheck.CurveProblem(data);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);

        var found = new StageValidator(setup).Validate(StageId, 0);
        Assert.Contains(found, p => p.StartsWith(path) && p.Contains("segDatas[1]: curve refused") && p.Contains(reason));

        // Marks where the log stands after validation, so that only errors written by LoadStage
        // are counted.
        int before = engine.LogSink.History.Count;
        setup.LoadStage(StageId, 0, out _);
        var errors = engine.LogSink.History.Skip(before).Where(e => e.Level >= LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("segDatas[1]", error.Message);
        Assert.Contains("built straight", error.Message);
        var segment = setup.allSegmentSpawned[1];
        // Two points, begin and end, are what makes the segment straight. The end comes from
        // EndPoint, (0, 0, 30) + (25, 0, 43.30), and so does not depend on the spoilt path.
        Assert.Equal(2, segment.SplineComputer!.PointCount);
        Assert.Equal(new Vector3(0, 0, 30), segment.SplineComputer.GetPoint(0));
        Assert.True(Vector3.Distance(new Vector3(25f, 0, 73.301f), segment.SplineComputer.GetPoint(1)) < 0.01f);
        // The road stays whole: the main road runs on through the straightened segment to the end.
        Assert.True(Vector3.Distance(setup.mainSpline!.GetPoint(setup.mainSpline.PointCount - 1), record.lastEndPointSegment) < 0.01f);
    }
}
