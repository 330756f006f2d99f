/*
 * Checks transform arithmetic under parents and the conversion between Euler degrees and
 * quaternions. Tests with nodes create an engine first, while those that only use MathUtil need
 * none. Results are compared through Near and SameRotation, since float rounding rules out exact
 * equality. Forward is +z throughout, and angles are given as pitch, yaw and roll about x, y and
 * z.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Measures the length of the whole difference, so errors on the three axes add up against a
    /// single limit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions a size near 1 means they match.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f, $"expected {a}, got {b}");

    [Fact]
    public void World_and_local_values_round_trip_through_a_moved_rotated_scaled_parent()
    {
        using var engine = TestEngine.New();
        var parent = new Node("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = parent.Node.AddChild("C").transform;
        child.localPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.position); // yaw 90 turns +z to +x, scale 2
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        child.position = new Vector3(10, 4, 0);
        // The offset from the parent is (0, 4, 0). Yaw leaves y alone and the scale of 2 halves it
        // to 2.
        Near(new Vector3(0, 2, 0), child.localPosition);
        Near(new Vector3(3, 5, 7), child.InverseTransformPoint(child.TransformPoint(new Vector3(3, 5, 7))));

        var v = child.Version;
        parent.position += Vector3.UnitY; // a move above changes the child's world placement
        // The child itself was not touched, so its version has to take account of its parent's
        // changes.
        Assert.True(child.Version > v);
        Near(new Vector3(10, 5, 0), child.position);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 5, 0), child.position);
        // With no parent left, the child's own scale must take over the factor 2 it used to
        // inherit, or it would shrink.
        Near(new Vector3(2, 2, 2), child.localScale);
        SameRotation(MathUtil.FromEulerDegrees(0, 90, 0), child.rotation);

        child.SetParent(parent.Node.transform, worldPositionStays: false);
        // Here the local numbers are kept and read anew under the parent, so the world position is
        // what changes.
        Near(new Vector3(10, 5, 0), child.localPosition);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, 400, 0, 330, 40, 0)]
    [InlineData(45, 135, -60, 45, 135, 300)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(89, 0, 0, 89, 0, 0)]
    [InlineData(0, 0, 180, 0, 0, 180)]
    public void Euler_degrees_round_trip(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var e = MathUtil.ToEulerDegrees(q);
        // Angles come back in the range from 0 up to 360: -30 becomes 330, 400 becomes 40 and -60
        // becomes 300.
        Near(new Vector3(ex, ey, ez), e, 2e-3f);
        SameRotation(q, MathUtil.FromEulerDegrees(e));
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_usual_way(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(x, y, z)));
    }

    [Fact]
    public void Euler_rotation_applies_z_then_x_then_y()
    {
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // Read from the innermost call outwards: roll 30, then pitch 20, then yaw 70.
        var composed = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            MathUtil.FromEulerDegrees(0, 0, 30)), MathUtil.FromEulerDegrees(20, 0, 0)), MathUtil.FromEulerDegrees(0, 70, 0));
        Near(composed, Vector3.Transform(v, MathUtil.FromEulerDegrees(20, 70, 30)));
    }

    [Theory]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(90, 30, 20, 90, 10, 0)]   // straight down: roll folds into yaw
    [InlineData(-90, 0, 45, 270, 45, 0)]  // straight up
    public void Straight_up_or_down_pitch_keeps_the_rotation(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var e = MathUtil.ToEulerDegrees(q);
        // At pitch 90 yaw and roll turn about the same axis, so only their combination survives:
        // 30 - 20 = 10 looking down, 0 + 45 = 45 looking up. The angles are also less precise
        // here, hence the wide limit, but the rotation itself must still match.
        Near(new Vector3(ex, ey, ez), e, 0.05f);
        SameRotation(q, MathUtil.FromEulerDegrees(e));
    }

    [Fact]
    public void Rotate_and_translate_work_in_local_space_unless_asked_for_world_space()
    {
        using var engine = TestEngine.New();
        var local = new Node("Local").transform;
        var world = new Node("World").transform;
        foreach (var t in new[] { local, world }) { t.eulerAngles = new Vector3(0, 90, 0); } // facing +x

        local.Rotate(new Vector3(0, 0, 90));                  // a roll about its own forward keeps the heading
        world.Rotate(new Vector3(0, 0, 90), worldSpace: true); // a turn about the world z axis swings it to ±y
        Near(Vector3.UnitX, local.forward);
        // The expected value turns the old heading, +x, about the world axis, which gives the
        // direction without fixing its sign by hand.
        Near(Vector3.Transform(Vector3.UnitX, MathUtil.FromEulerDegrees(0, 0, 90)), world.forward);
        Assert.Equal(1f, MathF.Abs(world.forward.Y), 4);

        local.Translate(Vector3.UnitZ);                  // along its forward
        world.Translate(Vector3.UnitZ, worldSpace: true); // along the world z axis
        // After yaw 90 the node's own +z points along world +x, so a local move of one unit along
        // z ends at x = 1.
        Near(Vector3.UnitX, local.position);
        Near(Vector3.UnitZ, world.position);
    }
}
