using System.Numerics;
using DigitRun.Engine;
using static DigitRun.Engine.Tests.PhysicsFixture;

namespace DigitRun.Engine.Tests;

/// <summary>Crowds of colliders that hear no contacts: the broad phase's work stays in step with their number however
/// they are stacked, and the contacts that are heard come out exactly as when every pair is looked at.</summary>
public class CrowdTests
{
    /// <summary>A collider nobody listens to: a kinematic trigger (a road number, a blade), a bodiless solid (a wall) or a moving blade.</summary>
    private static BoxCollider Bare(string kind, Vector3 position)
    {
        var node = new Node(kind);
        node.transform.position = position;
        var box = node.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        box.isTrigger = kind != "wall";
        if (kind != "wall") { node.AddComponent<Rigidbody>().isKinematic = true; }
        return box;
    }

    [Theory]
    [InlineData("number", 100, true)]
    [InlineData("number", 1000, true)]
    [InlineData("number", 1000, false)]
    [InlineData("wall", 1000, true)]
    [InlineData("blade", 1000, true)]
    public void A_crowd_that_hears_nothing_costs_the_broad_phase_in_step_with_its_size_stacked_or_spread(string kind, int count, bool stacked)
    {
        using var engine = NewEngine();
        var world = engine.GetSystem<PhysicsWorld>();
        var crowd = new List<BoxCollider>();
        for (int i = 0; i < count; i++) { crowd.Add(Bare(kind, stacked ? new Vector3(0, 0, 40) : new Vector3(0, 0, 10 + i * 2))); }
        // A listening runner standing inside the crowd's first member: it meets that one (or all of them, stacked).
        var runner = Body("runner", new Vector3(0, 0, stacked ? 40 : 10), kinematic: true, trigger: true);
        var log = runner.Contacts();

        for (int step = 0; step < 3; step++)
        {
            if (kind == "blade") { foreach (var c in crowd) { c.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * 0.2f); } }
            engine.Step(1);
            // Work: the runner's look along its own box; never the crowd against itself (that was count² / 2).
            Assert.InRange(world.BroadPhasePairVisits, 1, count + 2);
            Assert.InRange(world.CandidateCount, 0, count);
        }
        int met = stacked ? count : 1;
        // The runner (a trigger) hears every member it stands in, walls too.
        Assert.Equal(met, log.Count("TriggerEnter"));
        Assert.Equal(met * 2, log.Count("TriggerStay"));
        Assert.Equal(met, world.ContactCount);
    }

    [Fact]
    public void A_listener_added_to_a_crowd_member_or_its_body_hears_its_next_contact()
    {
        using var engine = NewEngine();
        var a = Bare("number", new Vector3(0, 0, 0));
        // b's collider sits on a child of its body's node; its listener will go on the body's node.
        var bNode = new Node("bBody");
        bNode.transform.position = new Vector3(5, 0, 0);
        var bBody = bNode.AddComponent<Rigidbody>();
        bBody.isKinematic = true;
        var part = new Node("part");
        part.transform.SetParent(bNode.transform, false);
        part.AddComponent<BoxCollider>().isTrigger = true;
        engine.Step(2);
        Assert.Equal(0, engine.GetSystem<PhysicsWorld>().CandidateCount);

        var aLog = a.Node.AddComponent<ContactLog>();
        var bLog = bNode.AddComponent<ContactLog>();
        engine.Step(1);
        bBody.MovePosition(new Vector3(0.5f, 0, 0));
        engine.Step(2);
        Assert.Equal("TriggerEnter:part,TriggerStay:part", aLog.Joined);
        Assert.Equal("TriggerEnter:number,TriggerStay:number", bLog.Joined);
    }

    /// <summary>A stretch of road with everything a stage has: road pieces (one long), walls, stacks of numbers and blades
    /// (some listening, most not), kinematic runners sweeping through and dynamic fragments tumbling on the road.</summary>
    private static (List<ContactLog> logs, List<Rigidbody> dynamic) Road(GameEngine engine, int seed)
    {
        var random = new Random(seed);
        var logs = new List<ContactLog>();
        var dynamic = new List<Rigidbody>();
        for (int i = 0; i < 30; i++) { Box("road" + i, new Vector3(0, -0.5f, i * 10 + 5), new Vector3(10, 1, 10)); }
        Box("longRoad", new Vector3(0, -0.5f, 150), new Vector3(12, 1, 300));
        for (int i = 0; i < 120; i++)
        {
            // Stacks of five on 24 spots: crowding, and pairs whose order the sweep fixes.
            var at = new Vector3((i % 3 - 1) * 1.5f, 0.5f, (i / 5) * 12 + 6 + random.NextSingle() * 0.2f);
            var c = Bare(i % 4 == 0 ? "wall" : "number", at);
            c.Node.name = "crowd" + i;
            if (i % 7 == 0) { logs.Add(c.Node.AddComponent<ContactLog>()); }
        }
        for (int i = 0; i < 12; i++)
        {
            var rb = Body("runner" + i, new Vector3(random.NextSingle() * 6 - 3, 0.5f, i * 25), kinematic: true, trigger: i % 2 == 0);
            logs.Add(rb.Contacts());
            if (i % 3 == 0) { rb.Contacts().enabled = false; }
        }
        for (int i = 0; i < 16; i++)
        {
            var rb = Body("fragment" + i, new Vector3(random.NextSingle() * 6 - 3, 2f + random.NextSingle(), i * 18 + 3), kinematic: false, gravity: true, size: new Vector3(0.4f));
            rb.AddTorque(new Vector3(random.NextSingle() * 4, random.NextSingle() * 4, random.NextSingle() * 4), ForceMode.VelocityChange);
            rb.AddForce(new Vector3(random.NextSingle() - 0.5f, 2, random.NextSingle() * 3), ForceMode.VelocityChange);
            dynamic.Add(rb);
            if (i % 2 == 0) { Node.Destroy(rb.Contacts()); }
            else { logs.Add(rb.Contacts()); }
        }
        return (logs, dynamic);
    }

    private static string Play(bool pairEveryCollider, int seed)
    {
        using var engine = NewEngine();
        var world = engine.GetSystem<PhysicsWorld>();
        world.PairEveryCollider = pairEveryCollider;
        var (logs, dynamic) = Road(engine, seed);
        var runners = Node.FindObjectsOfType<Rigidbody>().Where(r => r.isKinematic && r.Node.name.StartsWith("runner", StringComparison.Ordinal)).OrderBy(r => r.Node.name).ToList();
        for (int step = 0; step < 400; step++)
        {
            for (int i = 0; i < runners.Count; i++)
            {
                var p = runners[i].position;
                float dz = (step / 60 + i) % 2 == 0 ? 0.35f : -0.3f;
                runners[i].MovePosition(p + new Vector3(MathF.Sin(step * 0.05f + i) * 0.1f, 0, dz));
            }
            // A listener switched off and on while its contacts last is heard again when it comes back.
            if (step % 50 == 25) { foreach (var log in logs.Where((_, k) => k % 5 == 0)) { log.enabled = !log.enabled; } }
            engine.Step(1);
        }
        var text = new System.Text.StringBuilder();
        foreach (var log in logs) { text.Append(log.Node.name).Append(':').Append(log.Joined).Append('\n'); }
        foreach (var rb in dynamic) { text.Append(rb.Node.name).Append(' ').Append(rb.position.ToString("R", null)).Append('\n'); }
        return text.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Heard_contacts_and_pushed_bodies_are_exactly_those_of_pairing_every_collider(int seed)
    {
        string reference = Play(pairEveryCollider: true, seed);
        string played = Play(pairEveryCollider: false, seed);
        Assert.Contains("TriggerEnter", reference);
        Assert.Contains("CollisionEnter", reference);
        Assert.Contains("TriggerExit", reference);
        Assert.Equal(reference, played);
    }
}
