/*
 * Changes the node tree from inside hooks while the engine is still iterating over it, and checks
 * that the remaining components get exactly the hooks they should. Leaver removes its own node
 * during activation, and Actor runs a supplied action from a chosen hook. Probes on the other
 * nodes record what those nodes received.
 */
namespace DigitRun.Engine.Tests;

/// <summary>Hooks that change the tree while the engine walks it.</summary>
public class ReentrancyTests
{
    /// <summary>On its first OnEnable moves its own node out from under its parent (or destroys it at once).</summary>
    private sealed class Leaver : Component
    {
        public string how = "";
        public Node? elsewhere;
        public override void OnEnable()
        {
            if (how == "reparent") { Node.SetParent(elsewhere); }
            else if (how == "root") { Node.SetParent(null); }
            else { Node.DestroyImmediate(Node); }
        }
    }

    [Theory]
    [InlineData("reparent")]
    [InlineData("root")]
    [InlineData("destroy")]
    public void A_child_leaving_during_activation_does_not_make_its_next_sibling_miss_its_hooks(string how)
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var elsewhere = new Node("Elsewhere");
        var parent = new Node("P");
        // The parent is inactive while the children are added, so their hooks wait for
        // SetActive(true) and all run in that single walk.
        parent.SetActive(false);
        parent.AddChild("A").AddComponent(new Leaver { how = how, elsewhere = elsewhere });
        parent.AddChild("B").AddProbe(log, "b");
        parent.AddChild("C").AddProbe(log, "c");

        parent.SetActive(true);

        // When A leaves, B moves from index 1 to 0 and C from 2 to 1. A walk that simply went on
        // to index 1 would reach C and skip B.
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, log);
        engine.Step(1);
        Assert.Contains("b.Update", log);
    }
}

public class HookChangeTests
{
    /// <summary>Runs an action from one of its hooks, once.</summary>
    private sealed class Actor : Component
    {
        public string when = "";
        public Action? act;
        /// <summary>
        /// The action is cleared before it is called, so a hook that fires again because of the
        /// action itself cannot run it a second time.
        /// </summary>
        private void Maybe(string hook) { if (hook == when && act is { } a) { act = null; a(); } }
        public override void Awake() => Maybe("Awake");
        public override void OnEnable() => Maybe("OnEnable");
        public override void Start() => Maybe("Start");
        public override void Update() => Maybe("Update");
        public override void LateUpdate() => Maybe("LateUpdate");
        public override void OnDisable() => Maybe("OnDisable");
        public override void OnDestroy() => Maybe("OnDestroy");
    }

    [Theory]
    [InlineData("Update", "deactivate")]
    [InlineData("Update", "destroy now")]
    [InlineData("LateUpdate", "deactivate")]
    [InlineData("LateUpdate", "destroy now")]
    public void A_later_component_changed_from_a_hook_misses_the_rest_of_that_frame_and_ends_once(string when, string change)
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var actor = new Node("A").AddComponent(new Actor { when = when }) as Actor;
        var other = new Node("B");
        other.AddProbe(log, "b");
        // Gets Start and the first frame out of the way. The action is still null, so Actor does
        // nothing yet.
        engine.Step(1);
        log.Clear();
        actor!.act = () => { if (change == "deactivate") { other.SetActive(false); } else { Node.DestroyImmediate(other); } };
        // The second frame is there to show that b receives nothing more after its final hooks.
        engine.Step(2);
        var expected = new List<string>();
        // A is registered before B. Acting from A's Update therefore comes before b.Update and
        // prevents it, while by A's LateUpdate b has already had its Update and loses only
        // LateUpdate.
        if (when == "LateUpdate") { expected.Add("b.Update"); }
        expected.Add("b.OnDisable");
        if (change == "destroy now") { expected.Add("b.OnDestroy"); }
        // Physics steps run before Update, so b may still get one in the frame of the change; they
        // are left out of the comparison.
        Assert.Equal(expected, log.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }
}
