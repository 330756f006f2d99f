/*
 * Exercises rigid bodies through the public engine API: integration, sleeping, explosions,
 * repeatability, box bounds and cloning. Each test creates its own engine before any node, builds
 * bodies with the fixture's helpers, advances whole 0.02 s steps and then reads the state back.
 * Expected values come from simple mechanics, with tolerances wide enough for the error of fixed
 * steps. The repeatability test is the exception and compares positions exactly.
 */
using System.Numerics;
using DigitRun.Engine;
using static DigitRun.Engine.Tests.PhysicsFixture;

namespace DigitRun.Engine.Tests;

public class BodyTests
{
    [Fact]
    public void Gravity_drag_forces_and_constraints_shape_the_motion()
    {
        using var engine = NewEngine();
        var free = Body("free", Vector3.Zero, kinematic: false, gravity: true);
        var dragged = Body("dragged", new Vector3(10, 0, 0), kinematic: false, gravity: true);
        dragged.drag = 2f;
        var pinned = Body("pinned", new Vector3(20, 0, 0), kinematic: false, gravity: true);
        pinned.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        pinned.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        pinned.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        var kinematic = Body("kinematic", new Vector3(30, 0, 0), kinematic: true, gravity: true);
        // Angular drag is cleared so that pi radians per second stays constant and gives exactly
        // half a turn in the second simulated below.
        var spinner = Body("spinner", new Vector3(40, 0, 0), kinematic: false);
        spinner.angularDrag = 0;
        spinner.angularVelocity = new Vector3(0, MathF.PI, 0);
        var clamped = Body("clamped", new Vector3(50, 0, 0), kinematic: false);
        clamped.angularVelocity = new Vector3(100, 0, 0);

        engine.Step(50); // one second
        Assert.Equal(-9.81f, free.velocity.Y, 3);
        // The exact fall after one second is 4.905. Fifty steps that update velocity before
        // position give 9.81 × 0.0004 × 1275, about 5.00, so the range has to admit the
        // integration error.
        Assert.InRange(free.position.Y, -5.1f, -4.8f);
        // With drag 2 the continuous solution is 9.81 / 2 × (1 - e^-2), about 4.24 downwards, well
        // short of the 9.81 of the free body.
        Assert.True(dragged.velocity.Y > -5f && dragged.velocity.Y < -3f, $"vy {dragged.velocity.Y}");
        Assert.Equal(0f, pinned.position.Y);
        Assert.Equal(2f, pinned.position.Z, 3);
        // The torque given above must have no effect, because all rotation is frozen; likewise
        // gravity cannot move the frozen Y while Z still travels 2 units.
        Assert.Equal(Quaternion.Identity, pinned.rotation);
        Assert.Equal(new Vector3(30, 0, 0), kinematic.position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, spinner.transform.forward) < 1e-3f, $"forward {spinner.transform.forward}"); // half a turn
        Assert.True(clamped.angularVelocity.Length() <= clamped.maxAngularVelocity + 1e-4f);

        // The impulse is divided by the mass, so it adds 19.62 to the current -9.81 and leaves
        // +9.81. No step runs before the check, so an impulse has to change the velocity at once.
        free.AddForce(new Vector3(0, 9.81f, 0) * free.mass * 2, ForceMode.Impulse);
        Assert.Equal(9.81f, free.velocity.Y, 3);
        Physics.gravity = Vector3.Zero;
        free.mass = 2;
        free.AddForce(new Vector3(100, 0, 0)); // over one step: 100 N / 2 kg × 0.02 s
        engine.Step(1);
        Assert.Equal(1f, free.velocity.X, 3);
    }

    [Fact]
    public void A_sleeping_body_stays_until_woken()
    {
        using var engine = NewEngine();
        var rb = Body("crate", Vector3.Zero, kinematic: false, gravity: true);
        rb.Sleep();
        engine.Step(20);
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.position);
        // Adding a force is what wakes the body, before any step runs. Afterwards X shows the push
        // and Y shows that gravity acts on it again.
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        Assert.False(rb.IsSleeping());
        engine.Step(1);
        Assert.True(rb.position.X > 0 && rb.position.Y < 0);
    }

    [Fact]
    public void Explosion_pushes_fragments_away_stronger_closer_and_not_beyond_its_radius()
    {
        using var engine = NewEngine();
        var center = new Vector3(0, 1, 0);
        var near = Body("near", center + new Vector3(0.5f, 0, 0), kinematic: false, size: new Vector3(0.2f));
        var mid = Body("mid", center + new Vector3(0, 0, 1.5f), kinematic: false, size: new Vector3(0.2f));
        var far = Body("far", center + new Vector3(-3.5f, 0, 0), kinematic: false, size: new Vector3(0.2f));
        // The centres lie 0.5, 1.5 and 3.5 from the blast with radius 3. The falloff gives 10 × (1
        // - 0.5 / 3) = 8.33 for the first and 5 for the second; the third is outside even when
        // measured to its nearest face at 3.4.
        foreach (var rb in new[] { near, mid, far }) { rb.AddExplosionForce(10f, center, 3f, 0f, ForceMode.Impulse); }

        Assert.True(near.velocity.X > 0 && MathF.Abs(near.velocity.Y) < 1e-4f);
        Assert.True(mid.velocity.Z > 0);
        Assert.Equal(10f * (1 - 0.5f / 3f), near.velocity.Length(), 3); // falls off linearly with distance
        Assert.True(near.velocity.Length() > mid.velocity.Length());
        Assert.Equal(Vector3.Zero, far.velocity);

        var lifted = Body("lifted", center + new Vector3(1, 0, 0), kinematic: false, size: new Vector3(0.2f));
        // The body is level with the blast, so without the modifier it would get no vertical
        // speed, as the first body shows.
        lifted.AddExplosionForce(10f, center, 3f, upwardsModifier: 1f, ForceMode.Impulse);
        Assert.True(lifted.velocity.Y > 0.5f * lifted.velocity.X, $"v {lifted.velocity}");

        // A body whose centre of mass sits away from the blast line spins.
        var fragment = Body("fragment", center + new Vector3(1, 0, 0), kinematic: false, size: new Vector3(1f, 0.2f, 0.2f));
        fragment.centerOfMass = new Vector3(0, 0.3f, 0);
        fragment.AddExplosionForce(10f, center, 3f, 0f, ForceMode.Impulse);
        Assert.True(fragment.angularVelocity.LengthSquared() > 0);
        fragment.ResetCenterOfMass();
        Assert.Equal(Vector3.Zero, fragment.centerOfMass);
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_the_same_place_to_the_bit()
    {
        static Vector3[] Run()
        {
            using var engine = NewEngine();
            Box("road", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 20));
            var pieces = new Rigidbody[8];
            for (int i = 0; i < pieces.Length; i++)
            {
                // Neighbours start 0.3 apart along x, which equals their size, so the pieces sit
                // side by side without overlapping.
                pieces[i] = Body("piece" + i, new Vector3(i * 0.3f - 1, 1, i * 0.2f), kinematic: false, gravity: true, size: new Vector3(0.3f));
            }
            foreach (var p in pieces) { p.AddExplosionForce(4f, new Vector3(0, 0.6f, 0.5f), 3f, 1f, ForceMode.Impulse); }
            engine.Step(150);
            return pieces.Select(p => p.position).ToArray();
        }
        var first = Run();
        // No tolerance is given on purpose: any dependence on leftover static state or on an
        // unstable processing order would show up as a differing bit. Each run disposes its engine
        // before the next one starts.
        Assert.Equal(first, Run());
        Assert.Contains(first, p => p.Y > 0.1f && p.Y < 0.4f); // some settled on the road after tumbling
    }

    [Fact]
    public void Box_bounds_follow_the_node_scale_and_rotation()
    {
        using var engine = NewEngine();
        var parent = new Node("parent");
        parent.transform.localScale = new Vector3(2, 2, 2);
        parent.transform.position = new Vector3(0, 0, 10);
        var child = parent.AddChild("child");
        child.transform.localRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var box = child.AddComponent<BoxCollider>();
        box.size = new Vector3(3, 1, 1);
        box.center = new Vector3(0, 0.5f, 0);
        var b = box.bounds;
        // The local centre (0, 0.5, 0) is doubled by the parent's scale and shifted by its
        // position to (0, 1, 10). The size (3, 1, 1) doubles to (6, 2, 2), and the 90 degree turn
        // swaps x and z to (2, 2, 6).
        Assert.True(Vector3.Distance(new Vector3(0, 1, 10), b.center) < 1e-4f, $"{b}");
        Assert.True(Vector3.Distance(new Vector3(2, 2, 6), b.size) < 1e-4f, $"{b}");

        parent.transform.position = new Vector3(0, 0, 20); // moving a parent moves the box
        Assert.True(MathF.Abs(box.bounds.center.Z - 20) < 1e-4f);

        var u = new Bounds(Vector3.Zero, Vector3.One);
        // The unit box spans -0.5 to 0.5 and includes its faces, so 0.5 is inside. The same holds
        // between boxes: centres 1 apart touch and intersect, 1.1 apart do not.
        Assert.True(u.Contains(new Vector3(0.5f, 0, 0)) && !u.Contains(new Vector3(0.6f, 0, 0)));
        Assert.True(u.Intersects(new Bounds(new Vector3(1, 0, 0), Vector3.One)));
        Assert.False(u.Intersects(new Bounds(new Vector3(1.1f, 0, 0), Vector3.One)));
        u.Encapsulate(new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), u.min);
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), u.max);
    }

    [Fact]
    public void Instantiated_clones_get_their_own_physics_state_and_collide()
    {
        using var engine = NewEngine();
        var template = Node.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().useGravity = true;
        template.AddComponent<ContactLog>();
        Box("road", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var a = Node.Instantiate(template, new Vector3(-2, 1, 0), Quaternion.Identity);
        var b = Node.Instantiate(template, new Vector3(2, 1, 0), Quaternion.Identity);
        engine.Step(60);
        // The road and the two clones make three; the template has a collider as well but must not
        // be registered with the world.
        Assert.Equal(3, engine.GetSystem<PhysicsWorld>().ColliderCount);
        Assert.Equal(0.5f, a.transform.position.Y, 3);
        Assert.Equal(0.5f, b.transform.position.Y, 3);
        // One entry per clone shows that the two logs do not share a list and that resting on the
        // road does not end and restart the contact.
        Assert.Equal(new[] { "CollisionEnter:road" }, a.GetComponent<ContactLog>()!.Events);
        Assert.Equal(new[] { "CollisionEnter:road" }, b.GetComponent<ContactLog>()!.Events);
    }
}
