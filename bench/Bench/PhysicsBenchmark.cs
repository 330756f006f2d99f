/*
 * Builds one fixed road scene in an engine of its own and times the physics world alone on it. Run
 * places the colliders through Box, then drives the world directly through its local Step
 * function, 5000 steps unmeasured and 5000 measured, without ticking the engine. The time per step
 * and the bytes allocated on the calling thread go into a Result, which judges them.
 */
using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// A physics step over a stretch of road: 100 road pieces and 300 obstacles and triggers (static), 50 kinematic
/// boxes running up and down the road through them and 50 tumbling fragments resting on it: 500 colliders, 100 moving.
/// Targets: a step within 200 us and no allocation, after warm-up.
/// </summary>
public static class PhysicsBenchmark
{
    public const double TargetStepMicroseconds = 200.0;

    public sealed record Result(double StepMicroseconds, long Bytes, int Steps, int Contacts)
    {
        /// <summary>
        /// Both limits must hold: a step of exactly 200 us passes, but a single byte over the whole
        /// measured run fails.
        /// </summary>
        public bool Passed => StepMicroseconds <= TargetStepMicroseconds && Bytes == 0;

        public override string ToString() =>
            $"physics step, 500 colliders of which 100 move: {StepMicroseconds:0.0} us (target <= {TargetStepMicroseconds} us), " +
            $"{Bytes} bytes over {Steps} steps (target 0), {Contacts} contacts";
    }

    public static Result Run()
    {
        using var engine = new GameEngine(new ManualClock(0.02), new EngineOptions { LogToConsole = false });
        using var scope = engine.MakeCurrent();
        var world = engine.GetSystem<PhysicsWorld>();
        var random = new Random(1);
        // Each piece is 10 long and centred at i * 10 + 5, so the pieces meet end to end from z 0
        // to 1000 with their top at y 0; piece 3 spans 30 to 40.
        for (int i = 0; i < 100; i++) { Box(new Vector3(0, -0.5f, i * 10 + 5), new Vector3(6, 1, 10), false); }
        for (int i = 0; i < 300; i++) { Box(new Vector3(random.NextSingle() * 5 - 2.5f, 0.5f, random.NextSingle() * 1000), Vector3.One, i % 2 == 0); }
        var runners = new List<Rigidbody>();
        for (int i = 0; i < 50; i++)
        {
            var rb = Box(new Vector3(random.NextSingle() * 5 - 2.5f, 0.5f, i * 20), Vector3.One, false).Node.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            runners.Add(rb);
        }
        for (int i = 0; i < 50; i++)
        {
            var rb = Box(new Vector3(random.NextSingle() * 5 - 2.5f, 2f, i * 20 + 10), new Vector3(0.3f), false).Node.AddComponent<Rigidbody>();
            rb.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(3, 1, 2), ForceMode.VelocityChange);
        }

        void Step(int step)
        {
            // The direction flips every 50 steps: step 49 gives 49 / 50 = 0 and +0.2, step 50
            // gives 1 and -0.2, so 10 units out and 10 back. 5000 steps are 50 whole rounds, so
            // the measured loop can count from 0 again without breaking the rhythm.
            float dz = (step / 50) % 2 == 0 ? 0.2f : -0.2f;
            for (int i = 0; i < runners.Count; i++) { runners[i].MovePosition(runners[i].position + new Vector3(0, 0, dz)); }
            world.FixedStep(0.02f);
        }

        for (int s = 0; s < 5000; s++) { Step(s); }
        const int steps = 5000;
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int s = 0; s < steps; s++) { Step(s); }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(watch.Elapsed.TotalMilliseconds * 1000.0 / steps, bytes, steps, world.ContactCount);
    }

    private static BoxCollider Box(Vector3 position, Vector3 size, bool trigger)
    {
        var node = new Node("box");
        node.transform.position = position;
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }
}
