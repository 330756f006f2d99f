/*
 * Pins down when the engine calls component hooks and in what order, from Awake to OnDestroy,
 * including disabled, inactive, throwing and destroyed components. Most tests attach Probe
 * components that write to a shared list, step the engine a set number of frames and compare the
 * list with the expected sequence. Small private components cover behaviour that a probe cannot
 * show, such as spawning, throwing or deactivating a child from a hook. FindObjectTests checks
 * which of these component states the type searches return.
 */
namespace DigitRun.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Whether a frame contains a physics step depends on the accumulated time (1/60 s frames
    /// against 0.02 s steps), so tests that are not about physics filter those entries out.
    /// </summary>
    private static IEnumerable<string> NoFixed(List<string> log) => log.Where(l => !l.EndsWith(".FixedUpdate", StringComparison.Ordinal));

    [Fact]
    public void First_frame_runs_Start_before_FixedUpdate_and_Update_then_LateUpdate_in_registration_order()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var node = new Node("N");
        node.AddProbe(log, "a");
        new Node("M").AddProbe(log, "b");
        // Awake and OnEnable run inside the call that adds the component, before any frame. Start
        // waits for the first step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        log.Clear();
        engine.Step(2); // 1/60 s frames: the first physics step (0.02 s) falls in frame 2
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, log);
    }

    [Fact]
    public void Registration_order_survives_disabling_reenabling_and_destroying_others()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var a = new Node("A").AddProbe(log, "a");
        var b = new Node("B").AddProbe(log, "b");
        new Node("C").AddProbe(log, "c");
        engine.Step(1);
        a.enabled = false;
        a.enabled = true;
        Node.Destroy(b);
        // The destruction of b and the hooks caused by the toggling fall before the Clear, so the
        // last step shows a settled frame. Had enabling put a at the end of the order, c would
        // come first.
        engine.Step(1);
        log.Clear();
        engine.Step(1);
        // The leading dot matters: ".FixedUpdate" and ".LateUpdate" also end in "Update" but not
        // in ".Update".
        Assert.Equal(new[] { "a.Update", "c.Update" }, log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Deactivation_and_reactivation_call_OnDisable_and_OnEnable_only_and_destroy_ends_with_OnDestroy()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var parent = new Node("P");
        parent.AddProbe(log, "p");
        var child = parent.AddChild("C");
        child.AddProbe(log, "c");
        engine.Step(1);
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        Assert.False(child.activeInHierarchy);
        // Deactivating the parent changes the child's effective state but not its own flag, which
        // is how the child comes back when the parent is reactivated.
        Assert.True(child.activeSelf);
        engine.Step(1);
        Assert.Equal(2, log.Count); // no updates while inactive

        log.Clear();
        parent.SetActive(true);
        engine.Step(1);
        // Start is missing because both probes had already started in the first frame;
        // reactivation does not repeat it.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, NoFixed(log));

        log.Clear();
        Node.Destroy(parent);
        Assert.False(parent.IsDestroyed); // deferred to the end of the frame
        engine.Step(1);
        // The doomed nodes still get their full last frame. OnDisable then runs for the whole
        // subtree before the first OnDestroy.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, NoFixed(log));
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Empty(engine.ActiveScene.RootNodes);
        log.Clear();
        engine.Step(2);
        Assert.Empty(log);
        Assert.Equal(0, engine.ComponentCount);
    }

    [Fact]
    public void A_disabled_component_gets_Awake_but_no_OnEnable_Start_or_Update_until_enabled()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var node = new Node("N");
        // enabled is cleared before the component is added, because adding it would otherwise run
        // OnEnable at once.
        var p = new Probe { log = log, id = "p", enabled = false };
        node.AddComponent(p);
        engine.Step(2);
        Assert.Equal(new[] { "p.Awake" }, log);
        p.enabled = true;
        engine.Step(1);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, NoFixed(log));
    }

    private sealed class Spawner : Component
    {
        public List<string> log = new();
        public override void Update()
        {
            // frameCount is 1 during the first step, so the probe is added exactly once.
            if (Time.frameCount == 1) { Node.AddProbe(log, "late"); }
        }
    }

    [Fact]
    public void A_component_added_during_Update_starts_on_the_next_frame()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        new Node("N").AddComponent(new Spawner { log = log });
        engine.Step(1);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, log);
        engine.Step(1);
        // The second frame brings the elapsed time to about 0.033 s, past the 0.02 s physics step,
        // hence the FixedUpdate between Start and Update.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, log);
    }

    private sealed class Throws : Component
    {
        public string when = "";
        public override void Awake() { if (when == "Awake") { throw new InvalidOperationException("awake failed"); } }
        public override void Update() { if (when == "Update") { throw new InvalidOperationException("update failed"); } }
    }

    [Theory]
    [InlineData("Awake", "awake failed", 1)]
    [InlineData("Update", "update failed", 3)]
    public void A_throwing_hook_is_logged_and_the_other_components_still_run(string when, string message, int logged)
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var node = new Node("N");
        node.AddComponent(new Throws { when = when });
        node.AddProbe(log, "after");
        engine.Step(3);
        Assert.Equal(logged, engine.LogSink.Count(LogLevel.Exception, message));
        Assert.Equal(3, log.Count(l => l == "after.Update"));
    }

    private sealed class Looker : Component
    {
        public Probe? foundInAwake;
        /// <summary>
        /// Runs before the child has had its own Awake, so the search succeeds only if the whole
        /// clone is already active by then.
        /// </summary>
        public override void Awake() => foundInAwake = GetComponentInChildren<Probe>();
    }

    [Fact]
    public void Awake_of_an_instantiated_root_sees_its_children_active()
    {
        using var engine = TestEngine.New();
        var template = Node.CreateTemplate("T");
        template.AddComponent<Looker>();
        template.AddChild("Child").AddComponent(new Probe());
        var clone = Node.Instantiate(template);
        Assert.NotNull(clone.GetComponent<Looker>()!.foundInAwake);
        // The probe found must be the clone's own, not the one in the template.
        Assert.Same(clone.transform.GetChild(0).Node.GetComponent<Probe>(), clone.GetComponent<Looker>()!.foundInAwake);
    }

    private sealed class SelfDisabler : Component
    {
        /// <summary>
        /// Runs while the tree is still being activated, with the child's turn yet to come.
        /// </summary>
        public override void OnEnable() => Node.transform.GetChild(0).Node.SetActive(false);
    }

    [Fact]
    public void OnEnable_that_deactivates_a_child_keeps_that_child_silent()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var template = Node.CreateTemplate("T");
        template.AddComponent<SelfDisabler>();
        template.AddChild("Child").AddComponent(new Probe());
        var clone = Node.Instantiate(template);
        var child = clone.transform.GetChild(0).Node;
        // The list is attached after Instantiate, so the check below covers the hooks of the frame
        // that follows.
        child.GetComponent<Probe>()!.log = log;
        engine.Step(1);
        Assert.False(child.activeInHierarchy);
        Assert.Empty(log);
    }

    [Fact]
    public void Destroying_a_component_runs_its_OnDisable_and_OnDestroy_at_the_end_of_the_frame_only()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var node = new Node("N");
        var a = node.AddProbe(log, "a");
        node.AddProbe(log, "b");
        engine.Step(1);
        log.Clear();
        Node.Destroy(a);
        engine.Step(1);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, NoFixed(log));
        Assert.True(a.IsDestroyed);
        // With a gone, the lookup by type falls through to b, which was second on the same node.
        Assert.Equal("b", node.GetComponent<Probe>()!.id);
        Assert.Single(node.Components);
        Assert.False(node.IsDestroyed);
    }

    /// <summary>
    /// Overrides all three per-frame hooks, two of them empty, so that the allocation test goes
    /// through each dispatch phase.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int updates;
        public override void Update() => updates++;
        public override void FixedUpdate() { }
        public override void LateUpdate() { }
    }

    [Fact]
    public void A_frame_allocates_nothing_once_warm()
    {
        using var engine = TestEngine.New();
        for (int i = 0; i < 20; i++) { new Node("N" + i).AddComponent<Ticker>(); }
        engine.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class FindObjectTests
{
    [Fact]
    public void Finding_with_inactive_included_sees_components_that_never_woke_and_skips_destroyed_ones()
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var hidden = new Node("Hidden");
        // Must come before the child is added: under an inactive parent the probe gets no Awake,
        // which the last assertion confirms.
        hidden.SetActive(false);
        var sleeping = hidden.AddChild("Child").AddProbe(log, "sleeping");
        var awake = new Node("Awake").AddProbe(log, "awake");
        var disabled = new Node("Off").AddProbe(log, "off");
        disabled.enabled = false;
        var gone = new Node("Gone").AddProbe(log, "gone");
        // The immediate form is needed because no frame is stepped here, and a deferred destroy
        // would still be pending during the searches.
        Node.DestroyImmediate(gone.Node);

        Assert.Same(awake, Node.FindObjectOfType<Probe>());
        Assert.Equal(new[] { awake }, Node.FindObjectsOfType<Probe>());
        var all = Node.FindObjectsOfType<Probe>(includeInactive: true);
        // The three are the probe that never woke, the active one and the disabled one.
        Assert.Equal(3, all.Length);
        Assert.Contains(sleeping, all);
        Assert.Contains(disabled, all);
        Assert.DoesNotContain(gone, all);
        Assert.DoesNotContain("sleeping.Awake", log);
    }
}
