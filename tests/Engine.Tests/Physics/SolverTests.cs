using System.Numerics;
using DigitRun.Engine;
using static DigitRun.Engine.Tests.PhysicsFixture;

namespace DigitRun.Engine.Tests;

public class SolverTests
{
    // Road: top face at y = 0, 4 wide, from z = -10 to z = 40.
    private static BoxCollider Road(float zStart = -10, float length = 50) =>
        Box("road", new Vector3(0, -0.5f, zStart + length / 2), new Vector3(4, 1, length));

    [Fact]
    public void Dynamic_box_lands_on_the_road_and_rests_on_its_surface_without_sinking_or_jitter()
    {
        using var engine = NewEngine();
        Road();
        var rb = Body("crate", new Vector3(0, 3, 0), kinematic: false, gravity: true);
        engine.Step(100);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            engine.Step(1);
            low = MathF.Min(low, rb.position.Y);
            high = MathF.Max(high, rb.position.Y);
        }
        Assert.InRange(low, 0.499f, 0.501f);
        Assert.True(high - low < 1e-3f, $"jitter {high - low}");
        Assert.InRange(rb.velocity.Y, -0.5f, 0.01f);
        Assert.Equal(new[] { "CollisionEnter:road" }, rb.Contacts().Events);
    }

    [Fact]
    public void Box_sliding_sideways_falls_off_the_road_edge_and_the_contact_ends()
    {
        using var engine = NewEngine();
        Road();
        var rb = Body("crate", new Vector3(0, 0.5f, 0), kinematic: false, gravity: true);
        engine.Step(5);
        rb.velocity = new Vector3(3, 0, 0);
        engine.Step(150);
        Assert.True(rb.position.X > 2.5f, $"x {rb.position.X}");
        Assert.True(rb.position.Y < -2f, $"y {rb.position.Y}");
        Assert.Equal("CollisionEnter:road,CollisionExit:road", rb.Contacts().Joined);
    }

    [Fact]
    public void Box_running_along_the_road_climbs_a_small_lip_between_pieces_and_slides_along_a_side_blocker()
    {
        using var engine = NewEngine();
        engine.GetSystem<PhysicsWorld>().friction = 0; // only the lip may slow it
        Road(-10, 20);
        var next = Road(10, 30);
        next.transform.position += new Vector3(0, 0.03f, 0); // the next piece sits a little higher
        var blocker = Box("blocker", new Vector3(1.5f, 1, 15), new Vector3(1, 2, 30));
        var rb = Body("crate", new Vector3(0, 0.5f, 9.49f), kinematic: false, gravity: true); // its front just short of the seam
        engine.Step(2);
        rb.velocity = new Vector3(2, 0, 1);
        engine.Step(100);
        var p = rb.position;
        Assert.InRange(p.X, 0.49f, 0.501f);  // pressed against the blocker's inner face at x = 1
        Assert.InRange(p.Y, 0.52f, 0.54f);   // lifted onto the higher piece
        Assert.True(p.Z > 11f, $"z {p.Z}");    // not stopped by the next piece's front face
        Assert.Equal(1f, rb.velocity.Z, 3);
        Assert.Equal(1, blocker.Contacts().Count("CollisionEnter"));
    }

    [Fact]
    public void Box_falling_onto_a_ramp_lands_on_its_slope()
    {
        using var engine = NewEngine();
        var ramp = Box("ramp", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 10));
        ramp.transform.rotation = MathUtil.FromEulerDegrees(-20, 0, 0); // rises towards +z
        var rb = Body("crate", new Vector3(0, 4, 1), kinematic: false, gravity: true);
        engine.Step(60);
        var up = ramp.transform.up;
        // The crate does not turn, so it rests on its lowest edge: its centre stands half the ramp plus the
        // crate's half extent along the slope normal above the ramp's mid-plane.
        float height = Vector3.Dot(rb.position - ramp.transform.position, up);
        float expected = 0.25f + 0.5f * (MathF.Cos(20 * MathUtil.Deg2Rad) + MathF.Sin(20 * MathUtil.Deg2Rad));
        Assert.InRange(height, expected - 0.01f, expected + 0.002f);
        Assert.True(rb.position.Z < 0.5f, $"z {rb.position.Z}"); // slid down the slope
        Assert.Equal(1, rb.Contacts().Count("CollisionEnter"));
        Assert.Equal(0, rb.Contacts().Count("CollisionExit"));
    }

    [Fact]
    public void Kinematic_box_moved_into_a_dynamic_box_pushes_it_out()
    {
        using var engine = NewEngine();
        var pusher = Body("pusher", Vector3.Zero, kinematic: true);
        var crate = Body("crate", new Vector3(0, 0, 1.5f), kinematic: false);
        for (int i = 1; i <= 10; i++)
        {
            pusher.MovePosition(new Vector3(0, 0, 0.1f * i));
            engine.Step(1);
        }
        Assert.InRange(crate.position.Z, 1.99f, 2.01f);
        Assert.Equal(1, crate.Contacts().Count("CollisionEnter"));
    }
}
