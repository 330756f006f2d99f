/*
 * Drives scene loading, unloading, activation and preparation one engine frame at a time and
 * checks what happened in which frame. Scene builders are registered by name. The probes they
 * attach write "name.Hook" lines into one list, and handlers on the scene events add their own
 * lines to it, so the list gives a single order across hooks and events. Each test creates its
 * engine first, then registers scenes, makes a request and calls Step. Nearly all requests take
 * effect only during a later step, so many assertions come in pairs, one before the step and one
 * after.
 */
namespace DigitRun.Engine.Tests;

public class SceneManagerTests
{
    /// <summary>Registers "A", "B" and "Popup", each building one root with a probe named after the scene.</summary>
    private static List<string> RegisterScenes()
    {
        // The builders and both event handlers capture this one list, so a caller can compare hook
        // and event order directly, or clear it to look at a later phase alone.
        var log = new List<string>();
        foreach (var name in new[] { "A", "B", "Popup" })
        {
            // The builder runs when the scene is loaded, not here. A foreach variable is fresh on
            // each pass, so each lambda keeps its own name.
            SceneRegistry.Register(name, scene => new Node(name + "Root").AddProbe(log, name));
        }
        SceneManager.sceneLoaded += (s, mode) => log.Add($"loaded {s.name} {mode}");
        SceneManager.sceneUnloaded += s => log.Add($"unloaded {s.name}");
        return log;
    }

    [Fact]
    public void LoadScene_builds_on_the_next_frame_with_loaded_raised_after_Awake_and_before_Start()
    {
        using var engine = TestEngine.New();
        var log = RegisterScenes();
        SceneManager.LoadScene("A");
        // The request is only queued, so the scene cannot be found until a step has run.
        Assert.Null(SceneManager.GetSceneByName("A"));
        engine.Step(1);
        // The starting scene goes before the new one wakes, and a single step carries the new
        // scene all the way through its first LateUpdate.
        Assert.Equal(new[] { "unloaded Untitled", "A.Awake", "A.OnEnable", "loaded A Single", "A.Start", "A.Update", "A.LateUpdate" }, log);
        var a = SceneManager.GetActiveScene();
        Assert.Equal("A", a.name);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Same(a, SceneManager.GetSceneAt(0));
        Assert.Equal("ARoot", Assert.Single(a.RootNodes).name);
    }

    [Fact]
    public void Single_load_destroys_every_scene_but_kept_roots_and_additive_keeps_the_active_scene()
    {
        using var engine = TestEngine.New();
        var log = RegisterScenes();
        SceneManager.LoadScene("A");
        engine.Step(1);
        var kept = new Node("Kept");
        kept.AddProbe(log, "Kept");
        // Moves the node out of scene A into the engine's separate keep scene, which is what
        // spares it from the single load below.
        Node.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Popup", LoadSceneMode.Additive);
        engine.Step(1);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        // Scenes are listed in load order. The scene holding the kept node is not counted, or
        // there would be three.
        Assert.Equal(new[] { "A", "Popup" }, Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name));
        Assert.Contains("loaded Popup Additive", log);
        // Taken now because the scene is gone after the next load, and the test still needs the
        // node to see that it was destroyed.
        var popupRoot = SceneManager.GetSceneByName("Popup")!.RootNodes[0];

        // Drops the lines of the first two loads, so what is found below comes from the single
        // load.
        log.Clear();
        SceneManager.LoadScene("B");
        engine.Step(1);
        Assert.Contains("A.OnDestroy", log);
        Assert.Contains("Popup.OnDestroy", log);
        Assert.DoesNotContain("Kept.OnDestroy", log);
        Assert.Contains("unloaded A", log);
        Assert.Contains("unloaded Popup", log);
        Assert.True(popupRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Contains("Kept.Update", log);
        Assert.Equal("B", Assert.Single(engine.LoadedScenes).name);
        Assert.Same(engine.DontDestroyScene, kept.Scene);
        Assert.Same(kept, Node.Find("Kept"));
    }

    [Fact]
    public void Async_load_holds_at_the_gate_until_activation_is_allowed()
    {
        using var engine = TestEngine.New();
        var log = RegisterScenes();
        var op = SceneManager.LoadSceneAsync("A")!;
        // Must be set before the first step; left open, the load would go on to activate by
        // itself.
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += o => { Assert.Same(op, o); completed++; };
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            engine.Step(1);
            seen.Add(op.progress);
        }
        // Progress rises by 0.3 a frame and stops at 0.9 on the third. Skip(2) below starts at
        // that third sample, so all eight remaining samples must sit at the gate.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, seen.Take(3));
        Assert.All(seen.Skip(2), p => Assert.Equal(0.9f, p));
        Assert.False(op.isDone);
        Assert.Null(SceneManager.GetSceneByName("A"));
        Assert.DoesNotContain("A.Awake", log);

        op.allowSceneActivation = true;
        // One step past the opened gate is enough to build the scene, wake it, run Start and
        // complete the operation.
        engine.Step(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Same(SceneManager.GetSceneByName("A"), op.Scene);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Contains("A.Start", log);
        int late = 0;
        op.completed += _ => late++;
        // A handler added after completion is called during the subscription itself, with no
        // further step.
        Assert.Equal(1, late);
    }

    [Fact]
    public void Unload_destroys_the_scene_roots_and_raises_unloaded()
    {
        using var engine = TestEngine.New();
        var log = RegisterScenes();
        SceneManager.LoadScene("A");
        // Both requests are queued in the same frame and served in order by one step: the single
        // load of A first, then Popup beside it.
        SceneManager.LoadScene("Popup", LoadSceneMode.Additive);
        engine.Step(1);
        var popup = SceneManager.GetSceneByName("Popup")!;
        log.Clear();
        var op = SceneManager.UnloadSceneAsync("Popup")!;
        Assert.False(op.isDone);
        engine.Step(1);
        Assert.True(op.isDone);
        Assert.False(popup.isLoaded);
        // The filter leaves out A's per-frame lines. The scene's own unloaded event comes only
        // after its nodes have been disabled and destroyed.
        Assert.Equal(new[] { "Popup.OnDisable", "Popup.OnDestroy", "unloaded Popup" }, log.Where(l => l.StartsWith("Popup.", StringComparison.Ordinal) || l.StartsWith("unloaded", StringComparison.Ordinal)));
        Assert.Equal("A", Assert.Single(engine.LoadedScenes).name);
        // The last loaded scene stays.
        Assert.Null(SceneManager.UnloadSceneAsync("A"));
        // Popup is already gone, so there is nothing to unload and no operation is returned.
        Assert.Null(SceneManager.UnloadSceneAsync("Popup"));
    }

    private sealed class LeavesANodeBehind : Component
    {
        /// <summary>
        /// Creates a node in the middle of the teardown, when the scene that would normally receive
        /// it is going away.
        /// </summary>
        public override void OnDestroy() => new Node("left behind");
    }

    [Fact]
    public void A_node_made_while_the_active_scene_unloads_lands_in_a_scene_that_stays()
    {
        using var engine = TestEngine.New();
        SceneRegistry.Register("A", _ => new Node("ARoot"));
        SceneRegistry.Register("Popup", _ => new Node("PopupRoot").AddComponent<LeavesANodeBehind>());
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("Popup", LoadSceneMode.Additive);
        engine.Step(1);
        // Makes the scene about to be unloaded the active one, since new nodes go to the active
        // scene.
        Assert.True(SceneManager.SetActiveScene(SceneManager.GetSceneByName("Popup")!));
        SceneManager.UnloadSceneAsync("Popup");
        engine.Step(1);
        var a = Assert.Single(engine.LoadedScenes);
        // The active role has passed to the remaining scene, and the node made during the teardown
        // is among its roots.
        Assert.Same(a, SceneManager.GetActiveScene());
        Assert.Contains(a.RootNodes, n => n.name == "left behind");
        Assert.Equal("left behind", Node.Find("left behind")?.name);
    }

    [Fact]
    public void Unknown_scene_logs_its_name_and_changes_nothing()
    {
        using var engine = TestEngine.New();
        RegisterScenes();
        var before = SceneManager.GetActiveScene();
        SceneManager.LoadScene("Nope");
        Assert.Null(SceneManager.LoadSceneAsync("Nope", LoadSceneMode.Additive));
        engine.Step(3);
        // One error from each of the two calls; the three steps add no more.
        Assert.Equal(2, engine.LogSink.Count(LogLevel.Error, "'Nope'"));
        Assert.Same(before, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.False(SceneRegistry.Has("Nope"));
        Assert.True(SceneRegistry.Has("A"));
    }

    [Fact]
    public void SetActiveScene_takes_only_loaded_scenes_and_builders_that_throw_still_load()
    {
        using var engine = TestEngine.New();
        SceneRegistry.Register("Broken", _ =>
        {
            // Made before the throw, so it shows whether the work already done by a failing
            // builder is kept.
            new Node("Half");
            throw new InvalidOperationException("boom");
        });
        SceneManager.LoadScene("Broken", LoadSceneMode.Additive);
        engine.Step(1);
        var broken = SceneManager.GetSceneByName("Broken")!;
        Assert.Equal("Half", Assert.Single(broken.RootNodes).name);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Exception, "boom"));
        // An additive load leaves the active scene as it was, even when it is the newest scene.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        Assert.True(SceneManager.SetActiveScene(broken));
        Assert.Same(broken, new Node("New").Scene);
        // A scene constructed directly was never loaded, so it is refused and the active scene
        // stays.
        Assert.False(SceneManager.SetActiveScene(new Scene("Stray")));
        Assert.Same(broken, SceneManager.GetActiveScene());
    }

    /// <summary>"Held": a root with a child, each with a probe, built by a builder that counts its runs.</summary>
    private static List<string> RegisterHeld(Func<int> frame, List<int> builtAt)
    {
        var log = new List<string>();
        SceneRegistry.Register("Held", scene =>
        {
            // The frame number is read through the delegate when the builder runs. The list
            // therefore tells both when and how often the scene was built.
            builtAt.Add(frame());
            var root = new Node("HeldRoot");
            root.AddProbe(log, "root");
            var child = new Node("HeldChild");
            child.SetParent(root, false);
            child.AddProbe(log, "child");
        });
        SceneRegistry.Register("A", scene => new Node("ARoot").AddProbe(log, "A"));
        // Only loaded is logged here, so the expected lists of the tests using this helper hold no
        // "unloaded" lines.
        SceneManager.sceneLoaded += (s, mode) => log.Add($"loaded {s.name} {mode}");
        return log;
    }

    [Fact]
    public void A_prepared_scene_is_built_after_its_progress_held_unseen_and_woken_in_the_frame_it_is_shown()
    {
        using var engine = TestEngine.New();
        var builtAt = new List<int>();
        var log = RegisterHeld(() => Time.frameCount, builtAt);
        var op = SceneManager.PrepareSceneAsync("Held")!;
        Assert.False(SceneManager.ShowPreparedScene(op)); // not built yet: nothing to show
        engine.Step(3);
        Assert.Empty(builtAt);
        Assert.False(op.isPrepared);
        engine.Step(1);
        // Three frames of rising progress, then the build on the fourth, as the frame count starts
        // from a new engine.
        Assert.Equal(new[] { 4 }, builtAt);
        Assert.True(op.isPrepared);
        Assert.False(op.isDone);

        // Built and held: not among the loaded scenes, nothing active, no hook run, not findable.
        engine.Step(30);
        Assert.Empty(log);
        Assert.Null(SceneManager.GetSceneByName("Held"));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        // The operation is the way to reach the held scene, as a lookup by name does not return
        // it.
        var root = Assert.Single(op.Scene!.RootNodes);
        Assert.False(root.activeInHierarchy);
        Assert.False(root.transform.GetChild(0).Node.activeInHierarchy);
        Assert.Null(Node.Find("HeldRoot"));
        Assert.Empty(Node.FindObjectsOfType<Probe>(true));

        // Shown at the start of the next frame, as a load: root before child, loaded raised after their Awake and
        // OnEnable, then Start and the first Update in that same frame.
        int completed = 0;
        op.completed += _ => completed++;
        Assert.True(SceneManager.ShowPreparedScene(op));
        Assert.Empty(log);
        Assert.False(op.isDone);
        engine.Step(1);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "loaded Held Additive", "root.Start", "child.Start" }, log.Take(7));
        Assert.Contains("child.Update", log);
        Assert.Equal(1, completed);
        Assert.True(op.isDone);
        Assert.Same(op.Scene, SceneManager.GetSceneByName("Held"));
        Assert.True(root.activeInHierarchy);
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { 4 }, builtAt); // showing built nothing again
        Assert.False(SceneManager.ShowPreparedScene(op)); // once
    }

    [Fact]
    public void A_prepared_scene_dropped_or_replaced_by_a_single_load_is_destroyed_without_a_hook_and_cannot_be_shown()
    {
        using var engine = TestEngine.New();
        var builtAt = new List<int>();
        var log = RegisterHeld(() => Time.frameCount, builtAt);
        var dropped = SceneManager.PrepareSceneAsync("Held")!;
        // Four steps are just enough for the scene to be built and held.
        engine.Step(4);
        var droppedRoot = dropped.Scene!.RootNodes[0];
        SceneManager.DropPreparedScene(dropped);
        // Dropping destroys the nodes at once, without waiting for a step.
        Assert.True(droppedRoot.IsDestroyed);
        Assert.False(SceneManager.ShowPreparedScene(dropped));

        // Dropped while still rising: never built.
        var early = SceneManager.PrepareSceneAsync("Held")!;
        engine.Step(2);
        SceneManager.DropPreparedScene(early);
        // With the two steps before the drop this makes seven, more than the four a build takes,
        // so a preparation still running would have shown up in the count.
        engine.Step(5);
        Assert.Single(builtAt);

        // A single load replaces the held scenes and the ones still rising.
        var held = SceneManager.PrepareSceneAsync("Held")!;
        engine.Step(4);
        // Gets no step of its own before the single load is requested, so it is still unbuilt when
        // that load replaces it.
        var rising = SceneManager.PrepareSceneAsync("Held")!;
        SceneManager.LoadScene("A");
        engine.Step(5);
        // Either outcome counts as destroyed: the root list has been emptied, or the nodes still
        // in it are all marked destroyed.
        Assert.True(held.Scene!.RootNodes.Count == 0 || held.Scene.RootNodes.All(n => n.IsDestroyed));
        Assert.False(held.Scene.isLoaded);
        Assert.False(SceneManager.ShowPreparedScene(held));
        Assert.False(rising.isPrepared);
        // The two builds are the first dropped scene and the held one; the early and the rising
        // preparations never reached their builder.
        Assert.Equal(2, builtAt.Count);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "loaded A Single" }, log.Take(3));
        // The held nodes never woke, so destroying them runs no OnDisable or OnDestroy either.
        Assert.DoesNotContain(log, l => l.StartsWith("root.", StringComparison.Ordinal) || l.StartsWith("child.", StringComparison.Ordinal));
        Assert.Equal("A", Assert.Single(engine.LoadedScenes).name);
    }
}
