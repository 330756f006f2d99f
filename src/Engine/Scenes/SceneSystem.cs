namespace DigitRun.Engine;

/// <summary>
/// Per-engine scene loading. Scenes are built in code: a registered builder fills a fresh scene while it
/// is the active one, so every <c>new Node()</c> lands in it. Loads and unloads are requests carried out
/// at the start of a later frame (before Starts), never in the middle of the caller's hook:
/// <see cref="LoadScene"/> on the next frame, an async load after its progress reached 0.9 and activation
/// is allowed. <see cref="sceneLoaded"/> is raised after the new scene's components had Awake and OnEnable,
/// and before their Start. An added scene can also be built ahead and held (<see cref="PrepareSceneAsync"/>),
/// so that showing it later costs its wake-up only.
/// </summary>
public sealed class SceneSystem : EngineSystem
{
    /// <summary>Progress an async load gains per frame until it reaches the 0.9 gate (so it takes three frames).</summary>
    public const float ProgressPerFrame = 0.3f;
    public const float ActivationGate = 0.9f;

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> _pending = new();
    private readonly List<AsyncOperation> _ready = new();
    private readonly List<AsyncOperation> _held = new();

    public override int Order => -1000;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Has(string name) => name is not null && _builders.ContainsKey(name);

    /// <summary>Requests in flight (loads and unloads not yet done).</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Loads on the next frame. An unknown name logs an error and changes nothing.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = Request(name, mode);
        if (op is not null) { op.progress = ActivationGate; }
    }

    /// <summary>Starts a load that finishes over a few frames; null (and an error) for an unknown name.</summary>
    public AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Request(name, mode);

    private AsyncOperation? Request(string name, LoadSceneMode mode, bool prepare = false)
    {
        if (!Has(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return null;
        }
        var op = new AsyncOperation(name, mode, isUnload: false) { IsPrepare = prepare };
        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// Builds an added scene ahead of its showing: its progress rises as an async load's, then at the start of a
    /// frame its builder runs and the scene is held (<see cref="AsyncOperation.isPrepared"/>). A held scene is not
    /// among the loaded scenes and nothing in it is active: no Awake, OnEnable, update, drawing or input.
    /// <see cref="ShowPreparedScene"/> adds it to the loaded scenes and wakes it at the start of the next frame;
    /// <see cref="DropPreparedScene"/> and a single load throw it away unseen. Null (and an error) for an unknown name.
    /// </summary>
    public AsyncOperation? PrepareSceneAsync(string name) => Request(name, LoadSceneMode.Additive, prepare: true);

    /// <summary>Scenes built ahead and held unseen, with no show asked for yet.</summary>
    public int PreparedCount => _held.Count;

    /// <summary>
    /// Shows a prepared scene at the start of the next frame, as a load is carried out, but with nothing left to build:
    /// it joins the loaded scenes, its roots wake in creation order (Awake and OnEnable, as a build's own activation
    /// runs them), <see cref="sceneLoaded"/> is raised and the operation completes, and Start follows in that frame.
    /// False, and nothing changes, when the scene is not built yet (or was shown or dropped already).
    /// </summary>
    public bool ShowPreparedScene(AsyncOperation op)
    {
        ArgumentNullException.ThrowIfNull(op);
        if (!op.isPrepared || op.isDone || !_held.Remove(op)) { return false; }
        _pending.Add(op);
        return true;
    }

    private void CarryOutShow(AsyncOperation op)
    {
        var scene = op.Scene!;
        Engine.AddLoadedScene(scene);
        scene.HoldsActivation = false;
        try
        {
            foreach (var root in scene.GetRootGameObjects()) { root.RefreshActive(); }
        }
        catch (Exception e) { Log.Exception(e); }
        RaiseLoaded(scene, LoadSceneMode.Additive);
        op.Finish();
    }

    /// <summary>Throws a prepared scene away unseen, built or still rising: its nodes are destroyed and no hook of theirs runs.</summary>
    public void DropPreparedScene(AsyncOperation op)
    {
        ArgumentNullException.ThrowIfNull(op);
        if (!op.IsPrepare || op.isDone) { return; }
        bool waiting = _pending.Remove(op) | _held.Remove(op);
        if (waiting && op.isPrepared) { DestroyHeld(op.Scene!); }
    }

    private void DestroyHeld(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects()) { Engine.Lifecycle.DestroyNow(root); }
        scene.isLoaded = false;
    }

    public AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Error($"Scene '{name}' cannot be unloaded because it is not loaded");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    /// <summary>Unloads on the next frame: its roots are destroyed (OnDestroy runs), then <see cref="sceneUnloaded"/>.</summary>
    public AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.isLoaded || !Contains(Engine.LoadedScenes, scene))
        {
            Log.Error($"Scene '{scene.name}' cannot be unloaded because it is not loaded");
            return null;
        }
        if (Engine.LoadedScenes.Count == 1)
        {
            Log.Error($"Scene '{scene.name}' cannot be unloaded because it is the only loaded scene");
            return null;
        }
        var op = new AsyncOperation(scene.name, LoadSceneMode.Additive, isUnload: true) { UnloadTarget = scene };
        _pending.Add(op);
        return op;
    }

    public Scene GetActiveScene() => Engine.ActiveScene;

    /// <summary>Makes a loaded scene the one new nodes go into. False (and nothing changes) for a scene not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (scene is null || !scene.isLoaded || !Contains(Engine.LoadedScenes, scene)) { return false; }
        Engine.ActiveScene = scene;
        return true;
    }

    /// <summary>The first loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        var scenes = Engine.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) { if (scenes[i].name == name) { return scenes[i]; } }
        return null;
    }

    public int sceneCount => Engine.LoadedScenes.Count;

    public Scene GetSceneAt(int index) => Engine.LoadedScenes[index];

    /// <summary>Moves a root node (with its children) into another loaded scene.</summary>
    public void MoveNodeToScene(Node node, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(scene);
        if (node.IsTemplate) { throw new InvalidOperationException("templates belong to no scene"); }
        if (node.Parent is not null) { throw new InvalidOperationException("only root nodes can move to another scene"); }
        if (node.Scene == scene) { return; }
        node.Scene?.RemoveRoot(node);
        scene.AddRoot(node);
        // Into or out of a held scene, the node's activation follows it.
        node.RefreshActive();
    }

    public override void BeginFrame()
    {
        if (_pending.Count == 0) { return; }
        // Progress first, then carry out what is ready in request order. Work requested by the hooks
        // that run now (a sceneLoaded handler loading another scene) waits for the next frame.
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.IsUnload) { _ready.Add(op); continue; }
            // Reaching the gate takes this frame; activation is a frame later at the soonest.
            if (op.progress < ActivationGate)
            {
                float next = op.progress + ProgressPerFrame;
                op.progress = next >= ActivationGate - 1e-3f ? ActivationGate : next;
                continue;
            }
            if (op.allowSceneActivation || op.IsPrepare) { _ready.Add(op); }
        }
        for (int i = 0; i < _ready.Count; i++) { _pending.Remove(_ready[i]); }
        for (int i = 0; i < _ready.Count; i++)
        {
            var op = _ready[i];
            try
            {
                if (op.IsUnload) { CarryOutUnload(op); }
                else if (op.IsPrepare && op.isPrepared) { CarryOutShow(op); }
                else if (op.IsPrepare) { CarryOutPrepare(op); }
                else { CarryOutLoad(op); }
            }
            catch (Exception e) { Log.Exception(e); op.Finish(); }
        }
        _ready.Clear();
    }

    private void CarryOutLoad(AsyncOperation op)
    {
        var engine = Engine;
        var previousActive = engine.ActiveScene;
        var scene = engine.CreateScene(op.SceneName);
        if (op.Mode == LoadSceneMode.Single)
        {
            var old = new List<Scene>();
            foreach (var s in engine.LoadedScenes) { if (s != scene) { old.Add(s); } }
            engine.ActiveScene = scene;
            foreach (var s in old) { Unload(s); }
            DropAllPrepared();
        }
        engine.ActiveScene = scene;
        try { _builders[op.SceneName](scene); }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            if (op.Mode == LoadSceneMode.Additive && previousActive.isLoaded && Contains(engine.LoadedScenes, previousActive))
            {
                engine.ActiveScene = previousActive;
            }
        }
        op.Scene = scene;
        RaiseLoaded(scene, op.Mode);
        op.Finish();
    }

    // The builder runs in a scene of its own outside the loaded list, so no node of it wakes until it is shown.
    private void CarryOutPrepare(AsyncOperation op)
    {
        var engine = Engine;
        var previousActive = engine.ActiveScene;
        var scene = new Scene(op.SceneName) { HoldsActivation = true };
        engine.ActiveScene = scene;
        try { _builders[op.SceneName](scene); }
        catch (Exception e) { Log.Exception(e); }
        finally { engine.ActiveScene = previousActive; }
        op.Scene = scene;
        op.isPrepared = true;
        _held.Add(op);
    }

    // A single load replaces every scene, the ones waiting unseen too.
    private void DropAllPrepared()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var op = _pending[i];
            if (!op.IsPrepare) { continue; }
            _pending.RemoveAt(i);
            if (op.isPrepared) { DestroyHeld(op.Scene!); }
        }
        var held = _held.ToArray();
        _held.Clear();
        foreach (var op in held) { DestroyHeld(op.Scene!); }
    }

    private void CarryOutUnload(AsyncOperation op)
    {
        var scene = op.UnloadTarget!;
        op.Scene = scene;
        if (!scene.isLoaded || !Contains(Engine.LoadedScenes, scene)) { op.Finish(); return; }
        if (Engine.LoadedScenes.Count == 1)
        {
            Log.Error($"Scene '{scene.name}' was not unloaded because it is the only loaded scene");
            op.Finish();
            return;
        }
        Unload(scene);
        op.Finish();
    }

    private void Unload(Scene scene)
    {
        Engine.UnloadSceneNow(scene);
        Handlers.InvokeEach(sceneUnloaded, scene);
    }

    private void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        Handlers.InvokeEach(sceneLoaded, scene, mode);
    }

    private static bool Contains(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (int i = 0; i < scenes.Count; i++) { if (scenes[i] == scene) { return true; } }
        return false;
    }
}
