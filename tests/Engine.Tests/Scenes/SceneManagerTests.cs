/*
 * Checks how scenes are loaded, activated and unloaded through the static SceneManager, driven by
 * a headless frame loop. A test makes an engine first, registers scene builders by name, requests
 * loads or unloads, and then calls engine.Step, because requests take effect during a later frame
 * and not inside the call. Probes on the nodes and the scene events write to one shared list, so
 * the order of lifecycle calls can be compared as plain text. The engine starts with an active
 * scene named "Untitled", which a Single load replaces like any other.
 */
namespace DigitRun.Engine.Tests;

public class SceneManagerTests
{
    /// <summary>Registers "A", "B" and "Popup", each building one root with a probe named after the scene.</summary>
    private static List<string> RegisterScenes()
    {
        // Node probes and scene events append to this same list, which is what lets a test compare
        // their relative order.
        var log = new List<string>();
        foreach (var name in new[] { "A", "B", "Popup" })
        {
            // The builder runs when the scene is loaded, not here, so a registered name adds
            // nothing to the log until a load is stepped.
            SceneRegistry.Register(name, scene => new Node(name + "Root").AddProbe(log, name));
        }
        // The handlers go on static events, and the callers create their engine before calling
        // this helper.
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
        // The request is only queued: the scene cannot be found by name until a frame has run.
        Assert.Null(SceneManager.GetSceneByName("A"));
        engine.Step(1);
        // The whole list is compared, so an extra or reordered call fails too. The old scene goes
        // before the new one wakes, and the loaded event falls between OnEnable and Start, all
        // within one frame.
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
        // The node is created in the active scene A and then moved out of it, otherwise the load
        // of B below would destroy it with A's other roots.
        var kept = new Node("Kept");
        kept.AddProbe(log, "Kept");
        Node.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Popup", LoadSceneMode.Additive);
        engine.Step(1);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        // The scenes are listed in load order, and the scene that holds kept nodes is not counted
        // among them.
        Assert.Equal(new[] { "A", "Popup" }, Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name));
        Assert.Contains("loaded Popup Additive", log);
        // Taken now because the scene can no longer be looked up after the next load, while the
        // node reference can still be asked whether it was destroyed.
        var popupRoot = SceneManager.GetSceneByName("Popup")!.RootNodes[0];

        // Clearing the log makes the checks below speak only of what the load of B caused;
        // "Kept.Update" would otherwise be there from earlier frames.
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
        // Set before the first step, so the operation meets a closed gate when its loading part is
        // done.
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += o => { Assert.Same(op, o); completed++; };
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            engine.Step(1);
            seen.Add(op.progress);
        }
        // Progress grows by 0.3 a frame and then stays at 0.9: of the ten samples, those from
        // index 2 to 9 are equal. Nothing of the scene exists yet, so no Awake has run.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, seen.Take(3));
        Assert.All(seen.Skip(2), p => Assert.Equal(0.9f, p));
        Assert.False(op.isDone);
        Assert.Null(SceneManager.GetSceneByName("A"));
        Assert.DoesNotContain("A.Awake", log);

        // One step after the gate opens is enough to build the scene, raise completed and reach
        // progress 1.
        op.allowSceneActivation = true;
        engine.Step(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Same(SceneManager.GetSceneByName("A"), op.Scene);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Contains("A.Start", log);
        int late = 0;
        // A handler added after completion is called during the subscription itself; no step lies
        // between this line and the check.
        op.completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Unload_destroys_the_scene_roots_and_raises_unloaded()
    {
        using var engine = TestEngine.New();
        var log = RegisterScenes();
        SceneManager.LoadScene("A");
        // Both requests wait in the same frame and are carried out in call order by one step, so
        // Popup is added to A and not to the scene A replaces.
        SceneManager.LoadScene("Popup", LoadSceneMode.Additive);
        engine.Step(1);
        var popup = SceneManager.GetSceneByName("Popup")!;
        log.Clear();
        var op = SceneManager.UnloadSceneAsync("Popup")!;
        Assert.False(op.isDone);
        engine.Step(1);
        Assert.True(op.isDone);
        Assert.False(popup.isLoaded);
        // The filter drops the lines that A's probe writes during the same frame, leaving the
        // order disable, destroy, event.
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
        /// Creates a node in the middle of the unload, at a moment when its own scene is being torn
        /// down.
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
        // New nodes go to the active scene, so Popup must be active for the node made in OnDestroy
        // to be at risk of landing in the scene that is disappearing.
        Assert.True(SceneManager.SetActiveScene(SceneManager.GetSceneByName("Popup")!));
        SceneManager.UnloadSceneAsync("Popup");
        engine.Step(1);
        var a = Assert.Single(engine.LoadedScenes);
        Assert.Same(a, SceneManager.GetActiveScene());
        // The node is found among A's roots, so A had taken over as the active scene by the time
        // OnDestroy ran.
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
        // One error for each of the two calls. Three further frames add none, so an unknown name
        // is refused at the call and not queued.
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
            // The node made before the exception stays in the new scene, even though the additive
            // load leaves "Untitled" active: while a builder runs, its nodes go to the scene being
            // built.
            new Node("Half");
            throw new InvalidOperationException("boom");
        });
        SceneManager.LoadScene("Broken", LoadSceneMode.Additive);
        engine.Step(1);
        var broken = SceneManager.GetSceneByName("Broken")!;
        Assert.Equal("Half", Assert.Single(broken.RootNodes).name);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Exception, "boom"));
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        Assert.True(SceneManager.SetActiveScene(broken));
        Assert.Same(broken, new Node("New").Scene);
        // A Scene object made by hand was not loaded by the manager, so it is refused with false
        // and the active scene stays as it was.
        Assert.False(SceneManager.SetActiveScene(new Scene("Stray")));
        Assert.Same(broken, SceneManager.GetActiveScene());
    }
}
