/*
 * Checks sampling along a SplinePath and the two components that place a node on it,
 * SplineFollower and SplinePositioner. Positions are given as a percent from 0 to 1 of the arc
 * length, so expected values can be worked out from segment lengths. Tests create a headless
 * engine first, build a path from points, and either sample it directly or step frames and read
 * the node's transform. A frame lasts a sixtieth of a second. The second class feeds in degenerate
 * paths: empty, single-point and with repeated points.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Engine.Tests;

public class SplineTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Leaves the spline type at its default, which the length of 40 in the first test shows to be
    /// linear.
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
        Assert.Equal(40f, path.Length, 3);
        // The legs are 30 and 10 long, 40 in all. Percent 0.5 is 20 units along the first leg, and
        // 0.9 is 36 units, which is 6 past the corner and facing along X.
        Assert.Equal(new Vector3(0, 0, 20), path.EvaluatePosition(0.5));
        var corner = path.Evaluate(0.9);
        Assert.Equal(new Vector3(6, 0, 30), corner.position);
        Assert.Equal(Vector3.UnitX, corner.forward);
        // Travel turns a distance into a new percent: 10 of 40 units is 0.25. From 0.1, which is 4
        // units in, going back 100 stops at 0.
        Assert.Equal(0.25, path.Travel(0, 10), 5);
        Assert.Equal(0.0, path.Travel(0.1, -100), 5);
    }

    [Fact]
    public void Smooth_path_passes_through_its_points_and_projects_nearby_points()
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(5, 0, 10), new Vector3(0, 0, 20));
        path.type = SplineType.Smooth;
        // The points were set under the earlier type, so the path is rebuilt before it is sampled
        // as a smooth one.
        path.Rebuild();
        Assert.Equal(new Vector3(0, 0, 20), path.EvaluatePosition(1));
        // The path is symmetric about its middle point (5, 0, 10), so a point 2 units outside it
        // projects to about X 5 and percent 0.5.
        var p = path.Project(new Vector3(7, 0, 10));
        Assert.InRange(p.position.X, 4.9f, 5.1f);
        Assert.InRange(p.percent, 0.45, 0.55);
    }

    /// <summary>
    /// Distance is speed times frames / 60: 10 * 1 = 10, 25 * 0.5 = 12.5, and 50 * 5 = 250, which
    /// is cut to the path length of 100.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10f)]
    [InlineData(25f, 30, 12.5f)]
    [InlineData(50f, 300, 100f)] // stops at the end
    public void Follower_covers_speed_times_time(float speed, int frames, float expectedZ)
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(0, 0, 100));
        var runner = new Node("runner").AddComponent<SplineFollower>();
        runner.spline = path;
        runner.followSpeed = speed;
        // The path runs along Z, so the offset shows up unchanged as X 2 and Y 1 and does not
        // alter the distance covered.
        runner.motionOffset = new Vector2(2, 1);
        int ends = 0;
        runner.onEndReached = () => ends++;
        engine.Step(frames);
        var pos = runner.transform.position;
        Assert.Equal(expectedZ, pos.Z, 2);
        Assert.Equal(2f, pos.X, 4);
        Assert.Equal(1f, pos.Y, 4);
        // The fast runner arrives after 120 of its 300 frames, so a count of 1 also shows that
        // waiting at the end does not raise the callback again.
        Assert.Equal(expectedZ >= 100f ? 1 : 0, ends);
    }

    [Fact]
    public void Follower_leaves_height_to_physics_without_the_y_offset_and_restarts()
    {
        using var engine = NewEngine();
        var path = Path(Vector3.Zero, new Vector3(0, 0, 100));
        var node = new Node("runner");
        // The path lies at height 0, so a height of 7 would be lost if the follower wrote Y.
        node.Transform.position = new Vector3(0, 7, 0);
        var f = node.AddComponent<SplineFollower>();
        f.spline = path;
        f.followSpeed = 30;
        f.applyPositionY = false;
        engine.Step(60);
        Assert.Equal(7f, node.Transform.position.Y);
        // Restart moves the node back at once; no frame is stepped before the checks.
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
        pos.SetDistance(5);
        Assert.Equal(new Vector3(0, 0, 5), pos.transform.position);
        // The positioner keeps its distance of 5, so on the moved path it should stand at 10 + 5 =
        // 15. It picks up the change during the next frame, not inside SetPoints.
        path.SetPoints(new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 20) });
        engine.Step(1);
        Assert.Equal(new Vector3(0, 0, 15), pos.transform.position);
    }
}

public class SplineEdgeTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    public void Repeated_points_do_not_turn_the_sampled_direction(double percent)
    {
        using var engine = NewEngine();
        var path = new Node("path").AddComponent<SplinePath>();
        // The doubled points sit at the start, middle and end, just where the three percents
        // sample. A segment of zero length has no direction of its own, so forward must come from
        // a neighbouring real segment.
        path.SetPoints(new[] { Vector3.Zero, Vector3.Zero, new Vector3(5, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 0) });
        var s = path.Evaluate(percent);
        Assert.Equal(10f, path.Length, 4);
        Assert.Equal(new Vector3(10 * (float)percent, 0, 0), s.position);
        Assert.Equal(Vector3.UnitX, s.forward);
    }

    [Fact]
    public void Empty_and_single_point_paths_sample_safely()
    {
        using var engine = NewEngine();
        var path = new Node("path").AddComponent<SplinePath>();
        Assert.Equal(0f, path.Length);
        Assert.Equal(Vector3.Zero, path.Evaluate(0.5).position);
        // With no length to travel along, the result is 0 and not the 0.3 passed in.
        Assert.Equal(0.0, path.Travel(0.3, 4f));
        path.SetPoints(new[] { new Vector3(1, 2, 3) });
        Assert.Equal(new Vector3(1, 2, 3), path.Evaluate(0.7).position);
        // A single point is the answer for any percent and any projected position.
        Assert.Equal(new Vector3(1, 2, 3), path.Project(new Vector3(9, 9, 9)).position);
        var follower = new Node("f").AddComponent<SplineFollower>();
        follower.spline = path;
        follower.followSpeed = 3;
        // Moving at speed 3 along a path of zero length must leave the follower on the point, with
        // no invalid number from a division by that length.
        engine.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), follower.transform.position);
    }
}
