/*
 * Checks which contact events a physics step delivers, to which side and how often, as colliders
 * meet, stay together, part or vanish. Each test makes an engine, places boxes and bodies,
 * advances it with Step and then reads the ContactLog of both sides. An event is logged as its
 * kind plus the name of the other collider's node, such as TriggerEnter:zone, so a whole history
 * compares as one list or joined string. Contacts are worked out in Step, so a move or a switched
 * collider shows in the logs only after the next one.
 */
using System.Numerics;
using DigitRun.Engine;
using static DigitRun.Engine.Tests.PhysicsFixture;

namespace DigitRun.Engine.Tests;

/// <summary>
/// Box and Body are not handed an engine, so NewEngine comes first in each test.
/// </summary>
public class ContactTests
{
    // A unit box at the origin and a unit box with a body at (x, 0, z), turned by yaw degrees.
    [Theory]
    [InlineData(0.5f, 0f, 0f, true)]      // overlapping
    [InlineData(1.0f, 0f, 0f, true)]      // faces touching
    [InlineData(1.005f, 0f, 0f, true)]    // within the contact offset
    [InlineData(1.2f, 0f, 0f, false)]     // apart
    [InlineData(1.15f, 0f, 45f, true)]    // turned: its corner reaches in
    [InlineData(1.1f, 1.1f, 45f, false)]  // turned, diagonal: world boxes overlap but the boxes do not
    public void Trigger_enters_stays_every_step_and_exits_once(float x, float z, float yaw, bool touching)
    {
        // With yaw 45 the turned box reaches 0.707 along x: at x = 1.15 its corner is at 0.443,
        // inside the zone's face at 0.5. At (1.1, 1.1) the centres are 1.556 apart on the
        // diagonal, where the zone's corner (0.707) and the turned face (0.5) cover only 1.207, so
        // the boxes stay apart.
        using var engine = NewEngine();
        var trigger = Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var zoneLog = trigger.Contacts();
        var rb = Body("runner", new Vector3(x, 0, z), kinematic: true, yawDegrees: yaw);
        var log = rb.Contacts();

        // The first step gives the enter and the other three one stay each, hence expected * 3
        // below.
        engine.Step(4);
        int expected = touching ? 1 : 0;
        Assert.Equal(expected, log.Count("TriggerEnter"));
        Assert.Equal(expected * 3, log.Count("TriggerStay"));
        Assert.Equal(expected, zoneLog.Count("TriggerEnter"));
        Assert.Equal(expected * 3, zoneLog.Count("TriggerStay"));

        // The move takes effect in the next step, which reports the exit and no further stay, so
        // the stay count remains 3. The second step would reveal a repeated exit.
        rb.MovePosition(new Vector3(5, 0, 0));
        engine.Step(2);
        Assert.Equal(expected, log.Count("TriggerExit"));
        Assert.Equal(expected, zoneLog.Count("TriggerExit"));
        Assert.Equal(expected * 3, log.Count("TriggerStay"));
        Assert.Equal(0, log.Count("CollisionEnter"));
    }

    /// <summary>
    /// The same placements with two solids. The solver moves the overlapping body out to the wall's
    /// face, and that resting touch must still count as the same contact: one enter and no exit
    /// over five steps.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(1.0f, 0f, 0f, true)]
    [InlineData(1.2f, 0f, 0f, false)]
    [InlineData(1.15f, 0f, 45f, true)]
    [InlineData(1.1f, 1.1f, 45f, false)]
    public void Solid_pair_with_a_dynamic_body_enters_once_and_exits_once(float x, float z, float yaw, bool touching)
    {
        using var engine = NewEngine();
        var wall = Box("wall", Vector3.Zero, Vector3.One);
        var wallLog = wall.Contacts();
        var rb = Body("runner", new Vector3(x, 0, z), kinematic: false, yawDegrees: yaw);
        var log = rb.Contacts();

        engine.Step(5);
        int expected = touching ? 1 : 0;
        Assert.Equal(expected, log.Count("CollisionEnter"));
        Assert.Equal(expected, wallLog.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("CollisionExit"));
        // Pushed out of the wall, never left inside it.
        Assert.False(OrientedBox.Overlaps(rb.GetComponent<BoxCollider>()!.Box, wall.Box, -0.001f));

        // Setting position moves the body out of reach directly, so the following step finds the
        // pair apart and ends the contact on both sides.
        rb.position = new Vector3(5, 0, 0);
        engine.Step(2);
        Assert.Equal(expected, log.Count("CollisionExit"));
        Assert.Equal(expected, wallLog.Count("CollisionExit"));
        Assert.Equal(0, log.Count("TriggerEnter"));
    }

    [Theory]
    [InlineData(false, false, true)]  // static trigger and static box: no body, nothing
    [InlineData(true, false, false)]  // kinematic solid against a static solid: no dynamic side, nothing
    [InlineData(true, true, true)]    // both bodies kinematic, both solid: nothing
    public void Pairs_without_a_body_or_without_a_dynamic_solid_report_nothing(bool firstHasBody, bool secondHasBody, bool firstIsTrigger)
    {
        using var engine = NewEngine();
        // The trigger flag is dropped when both sides have a body: the first row gives a trigger,
        // while the third gives two solids although it passes true.
        var a = Box("a", Vector3.Zero, Vector3.One, trigger: firstIsTrigger && !(firstHasBody && secondHasBody));
        // Half a unit apart, the boxes overlap, so silence comes from the kind of pair and not
        // from distance.
        var b = Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        if (firstHasBody) { a.Node.AddComponent<Rigidbody>().isKinematic = true; }
        if (secondHasBody) { b.Node.AddComponent<Rigidbody>().isKinematic = true; }
        var la = a.Contacts();
        var lb = b.Contacts();
        engine.Step(3);
        Assert.Empty(la.Events);
        Assert.Empty(lb.Events);
    }

    [Fact]
    public void Ignored_layer_pairs_report_nothing_until_restored_and_the_matrix_is_per_engine()
    {
        // Made before the engine under test, so that the static Physics calls below act on the
        // later one and this one can show its matrix untouched.
        using var other = NewEngine();
        using var engine = NewEngine();
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped: ignoring 8 with 9 also ignores 9 with 8.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(other.GetSystem<PhysicsWorld>().GetIgnoreLayerCollision(8, 9));

        // The runner at z = 0.4 overlaps both the zone at 0 and the wall at 0.9, so only the
        // ignored layers can keep its log empty.
        var zone = Box("zone", Vector3.Zero, Vector3.One, trigger: true, layer: 9);
        var wall = Box("wall", new Vector3(0, 0, 0.9f), Vector3.One, layer: 9);
        var rb = Body("runner", new Vector3(0, 0, 0.4f), kinematic: false, layer: 8);
        engine.Step(3);
        Assert.Empty(rb.Contacts().Events);
        Assert.Equal(new Vector3(0, 0, 0.4f), rb.position); // not pushed out of the ignored wall

        // Nothing has moved since, yet the overlaps count as new contacts: a pair enters when it
        // is first allowed to touch.
        Physics.IgnoreLayerCollision(8, 9, false);
        engine.Step(1);
        Assert.Equal(1, rb.Contacts().Count("TriggerEnter"));
        Assert.Equal(1, rb.Contacts().Count("CollisionEnter"));
        Assert.Equal(1, zone.Contacts().Count("TriggerEnter"));
        Assert.Equal(1, wall.Contacts().Count("CollisionEnter"));
    }

    [Fact]
    public void Kinematic_body_moved_by_MovePosition_is_there_at_the_step_and_enters_in_that_step()
    {
        using var engine = NewEngine();
        var zone = Box("zone", new Vector3(0, 0, 10), new Vector3(4, 4, 1), trigger: true);
        var rb = Body("runner", Vector3.Zero, kinematic: true);
        var child = rb.Node.AddChild("model").AddComponent<ContactLog>();
        // Runs once while the runner is still far from the zone, so the events checked below can
        // only come from the move.
        engine.Step(1);
        var turn = MathUtil.FromEulerDegrees(0, 90, 0);
        rb.MovePosition(new Vector3(0, 0, 10));
        rb.MoveRotation(turn);
        Assert.Equal(Vector3.Zero, rb.position); // applied at the step, not at once
        engine.Step(1);
        Assert.Equal(new Vector3(0, 0, 10), rb.position);
        Assert.True(Quaternion.Dot(turn, rb.rotation) > 0.9999f);
        // Comparing the whole list also rules out a stay in the step that enters.
        Assert.Equal(new[] { "TriggerEnter:runner" }, zone.Contacts().Events);
        Assert.Equal(new[] { "TriggerEnter:zone" }, rb.Contacts().Events);
        Assert.Empty(child.Events); // the body's node hears it; a plain child without a collider does not
    }

    [Fact]
    public void Contacts_of_a_child_collider_go_to_its_node_and_to_the_body_node()
    {
        using var engine = NewEngine();
        var zone = Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        // The body's own collider stays five units from the zone; the child's local offset of 5
        // puts only the model's box inside it.
        var rb = Body("player", new Vector3(0, 0, -5), kinematic: true);
        var model = rb.Node.AddChild("model");
        model.transform.localPosition = new Vector3(0, 0, 5);
        var modelLog = model.AddComponent<ContactLog>();
        model.AddComponent<BoxCollider>();
        engine.Step(1);
        Assert.Equal(new[] { "TriggerEnter:zone" }, modelLog.Events);
        Assert.Equal(new[] { "TriggerEnter:zone" }, rb.Contacts().Events);
        // The zone is told the node that holds the collider, not the node of its body.
        Assert.Equal(new[] { "TriggerEnter:model" }, zone.Contacts().Events);
    }

    public enum Leave { DisableCollider, DeactivateNode, DestroyNode, DestroyCollider }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateNode)]
    [InlineData(Leave.DestroyNode)]
    [InlineData(Leave.DestroyCollider)]
    public void Leaving_while_inside_gives_one_exit_to_the_other_side(Leave how)
    {
        // Two separate contacts: the runner in the zone, and the crate, which overlaps the wall by
        // 0.1 but is clear of the zone. The wall also overlaps zone and runner, but without a
        // dynamic body or a body against the trigger those pairs report nothing.
        using var engine = NewEngine();
        var zone = Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var zoneLog = zone.Contacts();
        var rb = Body("runner", Vector3.Zero, kinematic: true);
        var wall = Box("wall", new Vector3(0.9f, 0, 0), Vector3.One);
        var dyn = Body("crate", new Vector3(1.8f, 0, 0), kinematic: false);
        engine.Step(2);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, dyn.Contacts().Count("CollisionEnter"));

        // Logs and colliders are fetched before the nodes or components holding them may be
        // destroyed.
        var runnerLog = rb.Contacts();
        var crateLog = dyn.Contacts();
        var runnerCollider = rb.GetComponent<BoxCollider>()!;
        var wallCollider = wall;
        switch (how)
        {
            case Leave.DisableCollider: runnerCollider.enabled = false; wallCollider.enabled = false; break;
            case Leave.DeactivateNode: rb.Node.SetActive(false); wall.Node.SetActive(false); break;
            case Leave.DestroyNode: Node.Destroy(rb.Node); Node.Destroy(wall.Node); break;
            case Leave.DestroyCollider: Node.Destroy(runnerCollider); Node.Destroy(wallCollider); break;
        }
        engine.Step(3);
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        // The exit still carries the runner's name, even when its node or collider has been
        // destroyed.
        Assert.Equal("TriggerExit:runner", zoneLog.Events[^1]);
        Assert.Equal(1, crateLog.Count("CollisionExit"));
        Assert.Equal(0, runnerLog.Count("TriggerExit")); // the side that left hears nothing
        Assert.Equal(0, engine.GetSystem<PhysicsWorld>().ContactCount);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void A_trigger_turned_solid_while_touching_exits_as_a_trigger_and_enters_as_a_collision()
    {
        using var engine = NewEngine();
        var zone = Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var crate = Body("crate", new Vector3(0.5f, 0, 0), kinematic: false);
        var log = crate.Contacts();
        engine.Step(2);
        Assert.Equal("TriggerEnter:zone,TriggerStay:zone", log.Joined);

        zone.isTrigger = false;
        engine.Step(1);
        // Both changes fall in one step, and the old contact must end before the new one begins.
        Assert.Equal("TriggerEnter:zone,TriggerStay:zone,TriggerExit:zone,CollisionEnter:zone", log.Joined);
        Assert.Equal("TriggerEnter:crate,TriggerStay:crate,TriggerExit:crate,CollisionEnter:crate", zone.Contacts().Joined);
    }

    /// <summary>
    /// Pooled pickups leave and come back while the runner stays on them: each leaving ends only its own contacts,
    /// one that comes back is entered once, and a runner that leaves while on two of them gives each one exit.
    /// </summary>
    [Fact]
    public void Colliders_leaving_and_coming_back_end_only_their_own_contacts_once()
    {
        using var engine = NewEngine();
        // The runner at 0 overlaps both coins. The coins overlap each other too, but neither has a
        // body, so they add no events.
        var coin1 = Box("coin1", new Vector3(0.3f, 0, 0), Vector3.One, trigger: true);
        var coin2 = Box("coin2", new Vector3(-0.3f, 0, 0), Vector3.One, trigger: true);
        var rb = Body("runner", Vector3.Zero, kinematic: true);
        var log = rb.Contacts();
        // Matches kind and name together, since the runner's log mixes the events of both coins.
        int Heard(ContactLog l, string e) => l.Events.Count(x => x == e);
        engine.Step(2);

        coin1.Node.SetActive(false);
        engine.Step(1);
        coin1.Node.SetActive(true);
        engine.Step(2);
        Assert.Equal(1, Heard(log, "TriggerExit:coin1"));
        Assert.Equal(2, Heard(log, "TriggerEnter:coin1"));
        Assert.Equal(0, Heard(log, "TriggerExit:coin2"));
        Assert.Equal(1, Heard(log, "TriggerEnter:coin2"));

        coin2.Node.SetActive(false);
        engine.Step(2);
        Assert.Equal(1, Heard(log, "TriggerExit:coin2"));
        Assert.Equal(2, Heard(log, "TriggerEnter:coin1"));
        Assert.Equal(1, Heard(log, "TriggerExit:coin1"));

        coin2.Node.SetActive(true);
        engine.Step(2);
        rb.Node.SetActive(false);
        engine.Step(3);
        // Two enters: the first meeting and coin1's return. Its own deactivation logged no exit on
        // its side, so the one exit comes from the runner leaving.
        Assert.Equal(2, Heard(coin1.Contacts(), "TriggerEnter:runner"));
        Assert.Equal(1, Heard(coin1.Contacts(), "TriggerExit:runner"));
        Assert.Equal(1, Heard(coin2.Contacts(), "TriggerExit:runner"));
        Assert.Equal(0, engine.GetSystem<PhysicsWorld>().ContactCount);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error, ""));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Exception, ""));
    }

    [Theory]
    [InlineData(false, "TriggerEnter:coin,TriggerExit:coin")]
    [InlineData(true, "TriggerEnter:coin,TriggerEnter:coin2,TriggerStay:coin,TriggerExit:coin,TriggerExit:coin2")]
    [InlineData(true, "TriggerEnter:coin,TriggerEnter:coin2,TriggerStay:coin,TriggerExit:coin,TriggerExit:coin2", true)] // the runner is the first of each pair
    [InlineData(true, "TriggerEnter:coin,TriggerEnter:coin2,TriggerStay:coin,TriggerExit:coin,TriggerExit:coin2", true, true)] // only their colliders switched off
    public void A_callback_that_deactivates_touched_objects_is_safe_and_their_exits_follow_in_the_same_step(bool inStay, string expected, bool runnerFirst = false, bool collidersOnly = false)
    {
        using var engine = NewEngine();
        // Creation order decides which side of a pair hears an event first. With the runner first,
        // its callback removes the coin before the coin hears its stay; otherwise the coin has
        // already heard it.
        var early = runnerFirst ? Body("runner", new Vector3(0, 0, -3), kinematic: true) : null;
        var coin = Box("coin", Vector3.Zero, Vector3.One, trigger: true);
        var coin2 = Box("coin2", new Vector3(0.2f, 0, 0), Vector3.One, trigger: true);
        var rb = early ?? Body("runner", new Vector3(0, 0, -3), kinematic: true);
        var log = rb.Contacts();
        // The first call removes both coins, whichever one raised it, so coin2 vanishes while its
        // own event is still waiting.
        Action<Collider> vanish = _ => { coin.Node.SetActive(false); coin2.Node.SetActive(false); };
        if (collidersOnly) { vanish = _ => { coin.enabled = false; coin2.enabled = false; }; }
        if (inStay) { log.onTriggerStay = vanish; } else { log.onTriggerEnter = vanish; }
        engine.Step(1);
        rb.MovePosition(Vector3.Zero);
        // The first of these steps brings the enters and the second the stays; the rest would show
        // anything delivered late.
        engine.Step(4);
        // Events still queued for a coin that vanished (its enter or stay) are dropped, never delivered late.
        Assert.Equal(expected, log.Joined);
        // When the enter callback removes the coins, coin2's enter is dropped on both sides. In
        // the stay case it has heard its enter, but as the side that left it gets no exit.
        Assert.Equal(inStay ? "TriggerEnter:runner" : "", coin2.Contacts().Joined);
        // A coin whose collider went first hears nothing after that, not even its own side of the same stay.
        Assert.Equal(inStay && !runnerFirst ? 1 : 0, coin.Contacts().Count("TriggerStay"));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error, ""));
    }
}
