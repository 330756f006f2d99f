/*
 * Drives a warmed-up physics world through 200 measured steps and requires that they allocate no
 * managed memory on the calling thread. A kinematic runner sweeps back and forth over ten trigger
 * boxes while ten dynamic crates rest on a road, so trigger and collision handling both run. The
 * first 300 steps are left out of the measurement, and a counting component stands in for the
 * string logs.
 */
using System.Numerics;
using DigitRun.Engine;
using static DigitRun.Engine.Tests.PhysicsFixture;

namespace DigitRun.Engine.Tests;

public class AllocationTests
{
    /// <summary>Counts callbacks without allocating (the string log would).</summary>
    private sealed class Counter : Component
    {
        public int enters, stays, exits;
        public override void OnTriggerEnter(Collider other) => enters++;
        public override void OnTriggerStay(Collider other) => stays++;
        public override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void A_warm_physics_step_allocates_nothing()
    {
        using var engine = NewEngine();
        var world = engine.GetSystem<PhysicsWorld>();
        Box("road", new Vector3(0, -0.5f, 50), new Vector3(6, 1, 100));
        for (int i = 0; i < 10; i++) { Box("coin" + i, new Vector3(0, 0.5f, 5 + i * 3), Vector3.One, trigger: true); }
        var crates = new Rigidbody[10];
        for (int i = 0; i < crates.Length; i++) { crates[i] = Body("crate" + i, new Vector3(2, 1 + i * 0.1f, i * 4), kinematic: false, gravity: true, yawDegrees: i * 10); }
        var runner = Body("runner", new Vector3(0, 0.5f, 0), kinematic: true);
        foreach (var log in Node.FindObjectsOfType<ContactLog>()) { log.enabled = false; }
        var counter = runner.Node.AddComponent<Counter>();

        // The runner goes up and down the row of coins: enters, stays and exits every lap; crates rest on the road.
        void Step(int i)
        {
            // A triangle wave of 100 steps: i = 25 gives z = 20 on the way out, i = 75 gives 20 on
            // the way back.
            float z = (i % 100) < 50 ? (i % 50) * 0.8f : 40 - (i % 50) * 0.8f;
            runner.MovePosition(new Vector3(0, 0.5f, z));
            world.FixedStep(0.02f);
        }
        for (int i = 0; i < 300; i++) { Step(i); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 500; i++) { Step(i); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a hollow pass: a world that reported no contacts would allocate nothing
        // too. Five laps cross ten coins twice each, so 40 is a loose floor.
        Assert.True(counter.enters >= 40 && counter.exits >= 40 && counter.stays > 0, $"{counter.enters} {counter.exits} {counter.stays}");
        Assert.All(crates, c => Assert.InRange(c.position.Y, 0.3f, 1f));
    }
}
