/*
 * Covers the node pool: reuse of despawned clones, the order of their hooks, prewarming, scene
 * unloads, misuse, allocation and the pruning of destroyed instances. Clones come from a template,
 * go out through a spawn and are parked, inactive, in a scene that survives loads until the next
 * spawn. Tests observe this through a shared log of hook names, the count of free clones and the
 * identity of the nodes. Scene loads and destruction take effect during an engine step, so tests
 * step once before checking them.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests;

public class PoolTests
{
    /// <summary>Shared by a template and its clones (cloning copies lists, so the log hangs off a plain object).</summary>
    private sealed class Recorder
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Writes each lifecycle hook to the shared recorder, or nothing when there is none. The
    /// child's instance has no recorder, so the log holds the root's hooks alone.
    /// </summary>
    private sealed class Pooled : Component, IPoolable
    {
        public Recorder? rec;
        public Pooled? partner; // points inside the tree: must point at the clone's child
        public override void Awake() => rec?.Lines.Add("Awake");
        public override void OnEnable() => rec?.Lines.Add("OnEnable");
        public override void OnDisable() => rec?.Lines.Add("OnDisable");
        public override void OnDestroy() => rec?.Lines.Add("OnDestroy");
        public void OnSpawned() => rec?.Lines.Add("OnSpawned");
        public void OnDespawned() => rec?.Lines.Add("OnDespawned");
    }

    /// <summary>
    /// Builds a two-node template. Passing false leaves the recorder out, so that growing the log
    /// cannot disturb the allocation test; the returned list then stays empty.
    /// </summary>
    private static (Node template, Pooled root, List<string> log) Template(bool record = true)
    {
        var rec = new Recorder();
        var t = Node.CreateTemplate("digit");
        t.transform.localPosition = new Vector3(0, 1, 0);
        var root = new Pooled { rec = record ? rec : null };
        t.AddComponent(root);
        var child = t.AddChild("piece");
        root.partner = (Pooled)child.AddComponent(new Pooled());
        return (t, root, rec.Lines);
    }

    [Fact]
    public void Despawned_clone_comes_back_on_the_next_spawn_with_hooks_in_order()
    {
        using var engine = TestEngine.New();
        var (template, _, log) = Template();
        var parent = new Node("Parent");
        parent.transform.position = new Vector3(10, 0, 0);

        var a = Pool.Spawn(template, parent.transform);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawned" }, log);
        Assert.True(Pool.IsSpawned(a));
        Assert.Same(parent, a.Parent);
        Assert.Equal(new Vector3(10, 1, 0), a.transform.position);
        Assert.Same(a.transform.GetChild(0).Node.GetComponent<Pooled>(), a.GetComponent<Pooled>()!.partner);

        // Moves the clone away from its template position, so that the check after the second
        // spawn proves the position is reset and not merely unchanged.
        a.transform.localPosition = new Vector3(5, 5, 5);
        log.Clear();
        Pool.Despawn(a);
        // The despawn hook runs before the node is disabled, mirroring the spawn, where it is
        // enabled first.
        Assert.Equal(new[] { "OnDespawned", "OnDisable" }, log);
        Assert.False(a.activeSelf);
        Assert.False(Pool.IsSpawned(a));
        Assert.Equal(1, Pool.CountInactive(template));
        Assert.Same(engine.DontDestroyScene, a.Scene);
        Assert.Null(Node.Find("digit"));

        log.Clear();
        var b = Pool.Spawn(template, null);
        Assert.Same(a, b);
        // Awake is missing because a reused clone has already had it; it runs once per clone.
        Assert.Equal(new[] { "OnEnable", "OnSpawned" }, log);
        Assert.Equal(0, Pool.CountInactive(template));
        Assert.Null(b.Parent);
        Assert.Same(engine.ActiveScene, b.Scene);
        Assert.Equal(new Vector3(0, 1, 0), b.transform.position); // placed like a fresh clone
        Assert.NotSame(a, Pool.Spawn(template)); // none free: a new clone
    }

    [Fact]
    public void Spawn_with_placement_and_by_component_and_prewarm_runs_no_hooks_until_spawned()
    {
        using var engine = TestEngine.New();
        var (template, root, log) = Template();
        Pool.Prewarm(template, 3);
        Assert.Equal(3, Pool.CountInactive(template));
        // Prewarmed clones have not even run Awake; that waits for the first spawn, as the log
        // below shows.
        Assert.Empty(log);

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var parent = new Node("Parent");
        var c = Pool.Instance.Spawn(root, parent.transform);
        Assert.IsType<Pooled>(c);
        Assert.NotSame(root, c);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawned" }, log);
        var placed = Pool.Spawn(template, new Vector3(1, 2, 3), rot, parent.transform);
        Assert.Equal(new Vector3(1, 2, 3), placed.transform.position);
        Assert.Equal(1, Pool.CountInactive(template));
        // Prewarm tops up to the requested number of free clones instead of adding that many: one
        // was left, so two are made.
        Pool.Prewarm(template, 3);
        Assert.Equal(3, Pool.CountInactive(template));
    }

    [Fact]
    public void Clones_destroyed_by_a_scene_unload_are_never_handed_out_again()
    {
        using var engine = TestEngine.New();
        var (template, _, log) = Template();
        SceneRegistry.Register("Level", _ => { });
        SceneManager.LoadScene("Level");
        engine.Step(1);
        // Spawned into the level, this clone dies with it, while the parked one has been moved out
        // of the level and survives.
        var spawned = Pool.Spawn(template);
        var parked = Pool.Spawn(template);
        Pool.Despawn(parked);
        SceneManager.LoadScene("Level");
        engine.Step(1);
        Assert.True(spawned.IsDestroyed);
        Assert.False(parked.IsDestroyed); // kept under the pool root
        Assert.False(Pool.IsSpawned(spawned));
        // The pool still recognises a destroyed clone as its own, so unlike a foreign node it
        // causes no warning, which the last assertion checks.
        Pool.Despawn(spawned); // quietly ignored

        Assert.Same(parked, Pool.Spawn(template));
        var fresh = Pool.Spawn(template);
        Assert.NotSame(spawned, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void Despawning_a_stranger_destroys_it_with_a_warning_and_a_double_despawn_is_ignored()
    {
        using var engine = TestEngine.New();
        var (template, _, _) = Template(record: false);
        var stranger = new Node("Stranger");
        Pool.Despawn(stranger);
        engine.Step(1);
        Assert.True(stranger.IsDestroyed);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "Stranger"));

        var n = Pool.Spawn(template);
        Pool.Despawn(n);
        Pool.Despawn(n);
        // A second entry for the same node would let two later spawns hand out one object.
        Assert.Equal(1, Pool.CountInactive(template));
        Assert.False(n.IsDestroyed);
    }

    [Fact]
    public void Spawning_a_free_clone_allocates_nothing()
    {
        using var engine = TestEngine.New();
        var (template, _, _) = Template(record: false);
        var parent = new Node("Parent").transform;
        var n = Pool.Spawn(template, parent);
        Pool.Despawn(n);
        var pool = Pool.Instance;
        for (int i = 0; i < 200; i++) // warm every path (and let the JIT settle)
        {
            pool.Despawn(pool.Spawn(template, parent));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            var x = pool.Spawn(template, parent);
            pool.Despawn(x);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Pruning_destroyed_instances_keeps_the_live_ones_in_the_pool()
    {
        using var engine = TestEngine.New();
        var template = Node.CreateTemplate("coin");
        // ToList forces the spawns to run now and once; a lazy query would spawn again on each
        // enumeration.
        var spawned = Enumerable.Range(0, 200).Select(_ => Pool.Spawn(template)).ToList();
        foreach (var n in spawned.Where((_, i) => i % 2 == 0)) { Node.Destroy(n); }
        engine.Step(1);
        // The 256th known instance starts a prune that must forget only the destroyed half.
        spawned.AddRange(Enumerable.Range(0, 100).Select(_ => Pool.Spawn(template)));
        var live = spawned.Where(n => !n.IsDestroyed).ToList();
        foreach (var n in live) { Pool.Despawn(n); }

        // 100 survivors of the first batch plus the 100 new ones. Had the prune forgotten a live
        // clone, its despawn would have treated it as a stranger, destroying it with a warning,
        // which the assertions below would catch.
        Assert.Equal(200, live.Count);
        Assert.Equal(200, Pool.CountInactive(template));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Warning));
        Assert.All(live, n => Assert.False(n.IsDestroyed || n.activeSelf));
    }
}

public class PoolDuringUnloadTests
{
    /// <summary>
    /// Hands another node back to the pool from inside its own destruction, when the tree that both
    /// belong to is already being torn down.
    /// </summary>
    private sealed class ReturnsSibling : Component
    {
        public Node? sibling;
        public override void OnDestroy()
        {
            if (sibling is not null) { Pool.Despawn(sibling); }
        }
    }

    [Fact]
    public void An_OnDestroy_that_despawns_a_sibling_during_an_unload_keeps_that_sibling_in_the_pool()
    {
        using var engine = TestEngine.New();
        var template = Node.CreateTemplate("piece");
        SceneRegistry.Register("Level", _ => { });
        SceneManager.LoadScene("Level");
        engine.Step(1);
        var road = new Node("Road");
        var first = road.AddChild("First");
        // The clone hangs under the road, so the unload would destroy it too unless the despawn
        // moves it out of that tree in time.
        var piece = Pool.Spawn(template, road.transform);
        first.AddComponent(new ReturnsSibling { sibling = piece });
        SceneManager.LoadScene("Level");
        engine.Step(1);
        Assert.True(road.IsDestroyed && first.IsDestroyed);
        Assert.False(piece.IsDestroyed);
        Assert.Equal(1, Pool.CountInactive(template));
        // The rescued clone must also be usable, not just counted: the next spawn returns the same
        // node.
        Assert.Same(piece, Pool.Spawn(template));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Exception));
    }
}
