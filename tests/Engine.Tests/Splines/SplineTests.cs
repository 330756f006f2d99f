/*
 * Pins down how a spline path is measured, sampled and searched, and how followers and positioners
 * are placed on it. Positions along a path are given as a percent from 0 to 1 of its arc length,
 * so most expected values come from multiplying a percent by the path's length. Each test opens a
 * headless engine first, then builds nodes and components, and steps frames where a component
 * moves or catches up by itself. Changing the points remeasures the path at once, while the tests
 * that change its type call Rebuild afterwards.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Engine.Tests;

public class SplineTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Leaves the path at its default type, which the tests rely on being linear: its samples are
    /// then exactly the points passed in. SetPoints also measures the path, so it can be evaluated
    /// without a Rebuild.
    /// </summary>
    private static SplinePath Path(params Vector3[] points)
    {
        var node = new Node("path");
        var path = node.AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    [Fact]
    public void Percent_is_by_arc_length_on_a_bent_linear_path()
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(0, 0, 30), new Vector3(10, 0, 30));
        // The two spans are 30 and 10 long, so the length is 40. Percent 0.5 is then 20 units
        // along, still on the first span. If percent were shared out by point index, 0.5 would
        // land on the corner at z = 30.
        Assert.Equal(40f, path.Length, 3);
        Assert.Equal(new Vector3(0, 0, 20), path.EvaluatePosition(0.5));
        // 0.9 of 40 is 36: 30 units use up the first span and the other 6 run along x. The forward
        // is that of the second span, not a blend across the corner.
        var corner = path.Evaluate(0.9);
        Assert.Equal(new Vector3(6, 0, 30), corner.position);
        Assert.Equal(Vector3.UnitX, corner.forward);
        // Travel takes a start percent and a distance in units and returns a percent: 10 / 40 =
        // 0.25. Moving back 100 from 0.1, which is only 4 units in, stops at 0 and does not go
        // negative.
        Assert.Equal(0.25, path.Travel(0, 10), 5);
        Assert.Equal(0.0, path.Travel(0.1, -100), 5);
    }

    [Fact]
    public void Smooth_path_passes_through_its_points_and_projects_nearby_points()
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(5, 0, 10), new Vector3(0, 0, 20));
        path.type = SplineType.Smooth;
        // Setting the type is followed by a Rebuild so that the samples are made again as a curve
        // before they are read.
        path.Rebuild();
        Assert.Equal(new Vector3(0, 0, 20), path.EvaluatePosition(1));
        // The curve runs along z as it passes the middle point (5, 0, 10), so a point 2 units to
        // its side projects back to about x = 5. The path is symmetrical, which puts that point at
        // about half its length. The ranges leave room for sampling.
        var p = path.Project(new Vector3(7, 0, 10));
        Assert.InRange(p.position.X, 4.9f, 5.1f);
        Assert.InRange(p.percent, 0.45, 0.55);
    }

    /// <summary>
    /// Sixty frames make one second: speed 10 for 60 frames covers 10 units, and 25 for 30 frames
    /// covers 12.5. Speed 50 for 300 frames would cover 250, so it is held at the path's length of
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10f)]
    [InlineData(25f, 30, 12.5f)]
    [InlineData(50f, 300, 100f)] // stops at the end
    [InlineData(10f, 60, 0f, false)] // not following: stays where it was placed
    public void Follower_covers_speed_times_time(float speed, int frames, float expectedZ, bool follow = true)
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(0, 0, 100));
        var runner = new Node("runner").AddComponent<SplineFollower>();
        runner.spline = path;
        runner.followSpeed = speed;
        if (!follow) { runner.follow = false; } // a new follower follows
        // The path runs along z, so its right is x. The offset therefore shows as a constant X of
        // 2 and Y of 1, apart from the distance covered.
        runner.motionOffset = new Vector2(2, 1);
        int ends = 0;
        runner.onEndReached = () => ends++;
        engine.Step(frames);
        var pos = runner.transform.position;
        Assert.Equal(expectedZ, pos.Z, 2);
        Assert.Equal(2f, pos.X, 4);
        Assert.Equal(1f, pos.Y, 4);
        // The fastest row reaches the end after 120 of its 300 frames, so a count of 1 also shows
        // that the callback does not repeat while the follower waits at the end.
        Assert.Equal(expectedZ >= 100f ? 1 : 0, ends);
    }

    [Fact]
    public void Follower_leaves_height_to_physics_without_the_y_offset_and_restarts()
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(0, 0, 100));
        var node = new Node("runner");
        // A height that is not on the path, so it would be lost if the follower wrote Y.
        node.Transform.position = new Vector3(0, 7, 0);
        var f = node.AddComponent<SplineFollower>();
        f.spline = path;
        f.followSpeed = 30;
        f.applyPositionY = false;
        engine.Step(60);
        Assert.Equal(7f, node.Transform.position.Y);
        // Restart moves the node back at once: no frame is stepped before Z is read. X and Z are
        // written by the follower, while Y keeps the value set on the node.
        f.Restart();
        Assert.Equal(0f, node.Transform.position.Z);
        Assert.Equal(0, f.result.percent);
    }

    [Fact]
    public void Positioner_follows_a_rebuilt_path()
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(0, 0, 10));
        var pos = new Node("gate").AddComponent<SplinePositioner>();
        pos.spline = path;
        // SetDistance places the node immediately, before any frame has run. Five units on a path
        // of length 10 is percent 0.5, and it is this percent that the later checks depend on.
        pos.SetDistance(5);
        Assert.Equal(new Vector3(0, 0, 5), pos.transform.position);
        // One given only the path goes to its start at the next frame.
        var unplaced = new Node("marker");
        unplaced.Transform.position = new Vector3(5, 5, 5);
        unplaced.AddComponent<SplinePositioner>().spline = path;
        engine.Step(1);
        Assert.Equal(Vector3.Zero, unplaced.Transform.position);
        // The path changes under both positioners without either being told. They pick up the new
        // shape on the next step: the gate at half of 10 to 20, the marker at the new start.
        path.SetPoints(new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 20) });
        engine.Step(1);
        Assert.Equal(new Vector3(0, 0, 15), pos.transform.position);
        Assert.Equal(new Vector3(0, 0, 10), unplaced.Transform.position);

        // Moving one point (the win path's end moved to a wall) rebuilds the path too.
        path.SetPoint(1, new Vector3(0, 0, 30));
        engine.Step(1);
        // This tells a kept percent from a kept distance. The path now runs from 10 to 30, so
        // percent 0.5 gives z = 20, where a kept distance of 5 would give 15.
        Assert.Equal(new Vector3(0, 0, 20), pos.transform.position);
    }

    [Fact]
    public void Setting_a_point_moves_it_or_grows_the_path_to_it_and_remeasures()
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(0, 0, 10));
        // No Rebuild follows, so SetPoint itself has to remeasure for the length to become 4.
        path.SetPoint(1, new Vector3(0, 0, 4));
        Assert.Equal(4f, path.Length, 4);
        // Index 3 is past the end of a path of two points, so the gap at index 2 is filled with
        // the same point. The span between the two copies has no length, and the total is 4 + 4 +
        // 0 = 8.
        path.SetPoint(3, new Vector3(0, 0, 8));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 8), new Vector3(0, 0, 8) }, path.GetPoints());
        Assert.Equal(8f, path.Length, 4);
    }

    /// <summary>
    /// A smooth path is a Catmull-Rom curve (end points doubled) sampled 16 times a span; the road is drawn from
    /// the same samples the runner is moved along, and a linear path's samples are its own points.
    /// </summary>
    [Fact]
    public void Smooth_path_samples_a_catmull_rom_curve_16_times_a_span_and_draws_by_the_samples_it_runs_on()
    {
        using var engine = NewEngine();
        var points = new[] { new Vector3(4, 0, 0), new Vector3(4, 0, 16), new Vector3(20, 0, 32), new Vector3(20, 0, 48) };
        var path = Path(points);
        path.type = SplineType.Smooth;
        path.Rebuild();
        var run = new List<Vector3>();
        path.AppendSamples(run);
        // Four points make three spans, and 3 × 16 samples plus the starting point is 49. Control
        // point n is therefore sample 16n, which is why samples 0, 16 and 48 match the points
        // exactly.
        Assert.Equal(49, run.Count);
        Assert.Equal(new Vector3(4, 0, 0), run[0]);
        // Sample 4 is a quarter of the way through the first span. With the first point doubled, x
        // is 4 - 8t² + 8t³, which gives 3.625 at t = 0.25 and 3 at t = 0.5. The curve swings out
        // to the far side before it bends toward x = 20.
        Assert.Equal(new Vector3(3.625f, 0, 2.875f), run[4]);
        Assert.Equal(new Vector3(3, 0, 7), run[8]);
        Assert.Equal(new Vector3(4, 0, 16), run[16]);
        Assert.Equal(new Vector3(7.25f, 0, 20), run[20]);
        Assert.Equal(new Vector3(12, 0, 24), run[24]);
        Assert.Equal(new Vector3(21.125f, 0, 36.375f), run[36]);
        Assert.Equal(new Vector3(21, 0, 41), run[40]);
        Assert.Equal(new Vector3(20, 0, 48), run[48]);

        // The list starts with an unrelated point to show that samples are added after what is
        // there and the list is not cleared. An empty set of points then adds nothing, so the
        // count stays at 1 + 49 = 50.
        var drawn = new List<Vector3> { new(9, 9, 9) };
        SplinePath.AppendSmoothSamples(points, drawn);
        Assert.Equal(new[] { new Vector3(9, 9, 9) }.Concat(run), drawn);
        SplinePath.AppendSmoothSamples(Array.Empty<Vector3>(), drawn);
        Assert.Equal(50, drawn.Count);

        var linear = new List<Vector3>();
        Path(points).AppendSamples(linear);
        Assert.Equal(points, linear);
    }

    /// <summary>
    /// Each sample carries the path's frame: forward along the span, right level and square to it, up square to
    /// both (a vertical span keeps right on x). The follower and the positioner put their sideways offset along
    /// that right (the positioner its height along that up) and turn to face forward.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(-10f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 3f, 4f, 0f, 0.6f, 0.8f, 1f, 0f, 0f, 0f, 0.8f, -0.6f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    public void Samples_carry_forward_right_and_up_and_offsets_follow_them(
        float dx, float dy, float dz, float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        using var engine = NewEngine();
        // A start away from the origin keeps a position from passing for a direction.
        var start = new Vector3(1, 2, 3);
        var mid = start + new Vector3(dx, dy, dz) * 0.5f;
        var path = Path(start, start + new Vector3(dx, dy, dz));
        var s = path.Evaluate(0.5);
        var forward = new Vector3(fx, fy, fz);
        var right = new Vector3(rx, ry, rz);
        var up = new Vector3(ux, uy, uz);
        AssertNear(mid, s.position);
        AssertNear(forward, s.forward);
        AssertNear(right, s.right);
        AssertNear(up, s.up);

        var follower = new Node("runner").AddComponent<SplineFollower>();
        follower.spline = path;
        follower.motionOffset = new Vector2(2, 1);
        follower.SetPercent(0.5);
        // The follower's height goes straight up in world space, while the positioner's goes along
        // the path's up. On the 3-4 slope the follower is offset by (2, 1, 0) and the marker by
        // (2, 0.8, -0.6).
        AssertNear(mid + right * 2 + Vector3.UnitY, follower.transform.position);

        var marker = new Node("gate").AddComponent<SplinePositioner>();
        marker.spline = path;
        marker.motionOffset = new Vector2(2, 1);
        marker.SetPercent(0.5);
        AssertNear(mid + right * 2 + up, marker.transform.position);
        // Facing is compared only where the span is not vertical. The vertical row still checks
        // the sampled frame and both offsets.
        if (fy < 0.99f)
        {
            AssertNear(forward, follower.transform.forward);
            AssertNear(forward, marker.transform.forward);
        }
    }

    /// <summary>
    /// The bent path is 20 long, so a hit 4 units along gives 0.2 and one 5 units into the second
    /// span gives 15 / 20 = 0.75. Points beyond either end are held at 0 or 1. In the last row
    /// percent counts from the path's own start at z = 10, so z = 14 is 0.4.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, 4f, 0f, 4f, 0.2)]       // beside the first span
    [InlineData(true, 5f, 13f, 5f, 10f, 0.75)]    // beside the second span
    [InlineData(true, -2f, -5f, 0f, 0f, 0.0)]     // before the start
    [InlineData(true, 20f, 12f, 10f, 10f, 1.0)]   // past the end
    [InlineData(false, 3f, 14f, 0f, 14f, 0.4)]    // a path of one span, not from the origin
    public void Project_finds_the_nearest_point_of_the_path(bool bent, float x, float z, float nearX, float nearZ, double percent)
    {
        using var engine = NewEngine();
        var path = bent ? Path(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10)) : Path(new Vector3(0, 0, 10), new Vector3(0, 0, 20));
        var s = path.Project(new Vector3(x, 0, z));
        AssertNear(new Vector3(nearX, 0, nearZ), s.position);
        Assert.Equal(percent, s.percent, 5);
    }

    /// <summary>
    /// Compares by distance because normalised directions and rotations carry small rounding errors
    /// that an exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Covers paths with little or no geometry: spans of zero length, a single point and no points.
/// Such a span has no direction of its own, and such a path has no length to divide by.
/// </summary>
public class SplineEdgeTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(1.0, true)] // the end repeated: the direction it arrived in
    [InlineData(0.5, true)]
    public void Repeated_points_do_not_turn_the_sampled_direction(double percent, bool endRepeated = false)
    {
        using var engine = NewEngine();
        var path = new Node("path").AddComponent<SplinePath>();
        var ten = new Vector3(10, 0, 0);
        // Off the origin, so a direction read the wrong way round shows.
        var side = new Vector3(0, 0, 5);
        var five = new Vector3(5, 0, 0);
        // Both shapes are 10 long. The first has one real span followed by five empty ones, the
        // second has an empty span at the start, middle and end. The expected x is therefore 10 ×
        // percent in each, and the forward has to come from a span that has length.
        path.SetPoints(endRepeated
            ? new[] { side, ten + side, ten + side, ten + side, ten + side, ten + side, ten + side }
            : new[] { side, side, five + side, five + side, ten + side, ten + side });
        var s = path.Evaluate(percent);
        Assert.Equal(10f, path.Length, 4);
        Assert.Equal(new Vector3(10 * (float)percent, 0, 0) + side, s.position);
        Assert.Equal(Vector3.UnitX, s.forward);
    }

    [Fact]
    public void Empty_and_single_point_paths_sample_safely()
    {
        using var engine = NewEngine();
        var path = new Node("path").AddComponent<SplinePath>();
        // With no points the length is 0 and a sample lies at the origin. Travel returns 0, not
        // the 0.3 it was given.
        Assert.Equal(0f, path.Length);
        Assert.Equal(Vector3.Zero, path.Evaluate(0.5).position);
        Assert.Equal(0.0, path.Travel(0.3, 4f));
        // One point is the answer for any percent and for any projected position, however far
        // away.
        path.SetPoints(new[] { new Vector3(1, 2, 3) });
        Assert.Equal(new Vector3(1, 2, 3), path.Evaluate(0.7).position);
        Assert.Equal(new Vector3(1, 2, 3), path.Project(new Vector3(9, 9, 9)).position);
        var follower = new Node("f").AddComponent<SplineFollower>();
        follower.spline = path;
        // A speed above zero makes the follower try to move along a path of zero length. It has to
        // stay on the point and not end up at an undefined position.
        follower.followSpeed = 3;
        engine.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), follower.transform.position);
    }
}
