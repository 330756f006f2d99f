namespace DigitRun.Engine;

/// <summary>
/// One engine instance: its clock, time, nodes, scenes, systems and the state of every static facade.
/// The current instance is held in an async-local slot, so tests each build their own engine and run
/// in parallel. Frame order (<see cref="Tick"/>): queued main-thread work → systems' BeginFrame (input)
/// → pending Starts → fixed steps (FixedUpdate, systems' FixedStep = physics, fixed-step routines)
/// → Update → routines → systems' AfterUpdate (tweens) → LateUpdate → deferred destroys → EndFrame.
/// Drawing is the backend's, after Tick.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static readonly AsyncLocal<GameEngine?> CurrentSlot = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    // Copied on every registration: a phase walks the array it started with, so a system created inside a
    // phase (a click that loads a scene creates the scene system) joins at the next phase and shifts nobody.
    private EngineSystem[] _systems = Array.Empty<EngineSystem>();
    private readonly Dictionary<Type, object> _services = new();
    private readonly EngineSynchronizationContext _syncContext;
    private double _fixedAccumulator;
    private double _time, _unscaledTime, _fixedTime;
    private bool _disposed;

    public GameEngine(IClock? clock = null, EngineOptions? options = null)
    {
        Clock = clock ?? new ManualClock();
        Options = options ?? new EngineOptions();
        LogSink = new LogSink { WriteToConsole = Options.LogToConsole };
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        ActiveScene = new Scene(Options.FirstSceneName);
        DontDestroyScene = new Scene("DontDestroyOnLoad");
        _loadedScenes.Add(ActiveScene);
        _syncContext = new EngineSynchronizationContext(this);
        Random = new Random(Options.Seed);
        MakeCurrentForFlow();
    }

    /// <summary>A headless engine on a manual clock of 60 frames per second, made current.</summary>
    public static GameEngine CreateHeadless(EngineOptions? options = null) => new(new ManualClock(), options);

    public static GameEngine Current =>
        CurrentSlot.Value ?? throw new InvalidOperationException("no engine is current on this flow; create a GameEngine first");
    public static GameEngine? CurrentOrNull => CurrentSlot.Value;

    public IClock Clock { get; }
    public EngineOptions Options { get; }
    public LogSink LogSink { get; }
    public TimeState TimeState { get; } = new();
    public ApplicationState App { get; } = new();
    public MainThreadDispatcher Dispatcher { get; } = new();
    public RoutineRunner Routines { get; }
    internal Lifecycle Lifecycle { get; }
    /// <summary>Seeded randomness for game rules, so a run can be replayed.</summary>
    public Random Random { get; set; }
    public Scene ActiveScene { get; set; }
    public Scene DontDestroyScene { get; }
    private readonly List<Scene> _loadedScenes = new();
    /// <summary>Loaded scenes in load order (the keep-alive scene is not listed).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;
    public int ComponentCount => Lifecycle.ComponentCount;

    internal void AddLoadedScene(Scene s) { if (!_loadedScenes.Contains(s)) { _loadedScenes.Add(s); } }
    internal void RemoveLoadedScene(Scene s) { _loadedScenes.Remove(s); s.isLoaded = false; }

    /// <summary>Adds a new empty scene to the loaded list (the scene manager's building block).</summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(name);
        AddLoadedScene(s);
        return s;
    }

    /// <summary>Destroys every root of a scene at once (hooks run) and drops it from the loaded list.</summary>
    public void UnloadSceneNow(Scene scene)
    {
        // Another scene becomes the active one first, so a node made by an OnDestroy below lands in a scene
        // that stays loaded instead of the one being dropped.
        if (ActiveScene == scene)
        {
            for (int i = _loadedScenes.Count - 1; i >= 0; i--)
            {
                if (_loadedScenes[i] != scene) { ActiveScene = _loadedScenes[i]; break; }
            }
        }
        foreach (var root in scene.GetRootGameObjects()) { Lifecycle.DestroyNow(root); }
        RemoveLoadedScene(scene);
    }

    /// <summary>Makes this engine current for the calling flow until the returned scope is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = CurrentSlot.Value;
        CurrentSlot.Value = this;
        return new Scope(previous);
    }

    /// <summary>Makes this engine current for the rest of the calling flow.</summary>
    public void MakeCurrentForFlow() => CurrentSlot.Value = this;

    private sealed class Scope(GameEngine? previous) : IDisposable
    {
        public void Dispose() => CurrentSlot.Value = previous;
    }

    /// <summary>The system of type T, created and registered on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) { return (T)s; }
        var created = new T { Engine = this };
        _systemsByType[typeof(T)] = created;
        var list = new List<EngineSystem>(_systems);
        int i = 0;
        while (i < list.Count && list[i].Order <= created.Order) { i++; }
        list.Insert(i, created);
        _systems = list.ToArray();
        return created;
    }

    public bool HasSystem<T>() where T : EngineSystem => _systemsByType.ContainsKey(typeof(T));

    /// <summary>The system of type T if something already created it, else null (nothing is created).</summary>
    public T? TryGetSystem<T>() where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Per-engine services that are not frame systems (settings store, audio kit, resources, ...).</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { return (T)s; }
        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The clock's running totals and the physics step's left-over time, as a replay needs them at its start.</summary>
    public EngineClockState CaptureClock() => new(_time, _unscaledTime, _fixedTime, _fixedAccumulator);

    /// <summary>Puts the clock back where <see cref="CaptureClock"/> found it, so the frames after it step alike.</summary>
    public void RestoreClock(EngineClockState state)
    {
        (_time, _unscaledTime, _fixedTime, _fixedAccumulator) = (state.Time, state.UnscaledTime, state.FixedTime, state.FixedAccumulator);
        TimeState.time = (float)_time;
        TimeState.unscaledTime = (float)_unscaledTime;
        TimeState.fixedTime = (float)_fixedTime;
    }

    /// <summary>Runs one frame. See the class summary for the order.</summary>
    public void Tick()
    {
        // Set the current engine only when it changes: every write to the async-local slot allocates.
        var previous = CurrentSlot.Value;
        if (previous != this) { CurrentSlot.Value = this; }
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { TickInner(); }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            if (previous != this) { CurrentSlot.Value = previous; }
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { Tick(); }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled clock time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Clock.Elapsed + seconds - 1e-9;
        while (Clock.Elapsed < end) { Tick(); }
    }

    private void TickInner()
    {
        var t = TimeState;
        double raw = Clock.NextFrame();
        double scaled = raw * t.timeScale;
        _unscaledTime += raw;
        _time += scaled;
        t.frameCount++;
        t.unscaledDeltaTime = (float)raw;
        t.deltaTime = (float)scaled;
        t.unscaledTime = (float)_unscaledTime;
        t.time = (float)_time;
        t.realtimeSinceStartup = (float)Clock.Elapsed;

        Dispatcher.Drain();
        var systems = _systems;
        for (int i = 0; i < systems.Length; i++) { Guarded(systems[i], static s => s.BeginFrame()); }
        Lifecycle.RunPendingStarts();

        if (t.timeScale > 0)
        {
            _fixedAccumulator += scaled;
            int steps = 0;
            double fdt = t.fixedDeltaTime;
            while (_fixedAccumulator >= fdt - 1e-9 && steps < t.maxStepsPerFrame)
            {
                _fixedAccumulator -= fdt;
                _fixedTime += fdt;
                t.fixedTime = (float)_fixedTime;
                steps++;
                t.InFixedStep = true;
                try
                {
                    Lifecycle.RunFixedUpdate();
                    systems = _systems;
                    for (int i = 0; i < systems.Length; i++)
                    {
                        var s = systems[i];
                        try { s.FixedStep((float)fdt); } catch (Exception e) { Log.Exception(e); }
                    }
                    Routines.RunFixedPass();
                }
                finally { t.InFixedStep = false; }
            }
            if (steps == t.maxStepsPerFrame && _fixedAccumulator > fdt) { _fixedAccumulator = 0; }
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.RunFramePass();
        systems = _systems;
        for (int i = 0; i < systems.Length; i++) { Guarded(systems[i], static s => s.AfterUpdate()); }
        Lifecycle.RunLateUpdate();
        Lifecycle.ProcessDestroys();
        systems = _systems;
        for (int i = 0; i < systems.Length; i++) { Guarded(systems[i], static s => s.EndFrame()); }
        if (!HostRunsAfterFrame) { RunAfterFrameWork(); }
    }

    private readonly List<Action> _afterFrame = new();
    private readonly List<Action> _afterFrameRunning = new();

    /// <summary>
    /// Work that should not hold up the frame (a batched save): the window runs it once the frame is presented
    /// (<see cref="HostRunsAfterFrame"/>), otherwise it runs at the end of the tick. Runs on the main thread, in order.
    /// </summary>
    public void RunAfterFrame(Action work) => _afterFrame.Add(work);

    /// <summary>Set by a window that calls <see cref="RunAfterFrameWork"/> itself after presenting each frame.</summary>
    public bool HostRunsAfterFrame { get; set; }

    /// <summary>Runs the work queued by <see cref="RunAfterFrame"/>, with this engine current; a fault is logged and the rest runs.</summary>
    public void RunAfterFrameWork()
    {
        if (_afterFrame.Count == 0) { return; }
        var previous = CurrentSlot.Value;
        if (previous != this) { CurrentSlot.Value = this; }
        try
        {
            _afterFrameRunning.AddRange(_afterFrame);
            _afterFrame.Clear();
            foreach (var work in _afterFrameRunning)
            {
                try { work(); } catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _afterFrameRunning.Clear();
            if (previous != this) { CurrentSlot.Value = previous; }
        }
    }

    private static void Guarded(EngineSystem s, Action<EngineSystem> phase)
    {
        try { phase(s); } catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Sends focus changes to every active component (the window calls this).</summary>
    public void SetFocus(bool hasFocus)
    {
        App.isFocused = hasFocus;
        BroadcastInLoopContext(c => c.OnApplicationFocus(hasFocus));
    }

    public void SetPaused(bool paused) => BroadcastInLoopContext(c => c.OnApplicationPause(paused));

    /// <summary>Sends OnApplicationQuit to every active component, once.</summary>
    public void Quit()
    {
        if (App.QuitSent) { return; }
        App.QuitSent = true;
        BroadcastInLoopContext(static c => c.OnApplicationQuit());
    }

    /// <summary>
    /// The window calls these between frames. The hooks run with this engine current and the frame loop's
    /// synchronisation context, as inside <see cref="Tick"/>, so an await in them resumes in the loop on the
    /// main thread, not on a worker next to it.
    /// </summary>
    private void BroadcastInLoopContext(Action<Component> hook)
    {
        using var scope = MakeCurrent();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { Lifecycle.Broadcast(hook); }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    internal Node? FindNode(string name)
    {
        foreach (var scene in _loadedScenes.Append(DontDestroyScene))
        {
            foreach (var root in scene.RootNodes)
            {
                var found = FindIn(root, name);
                if (found is not null) { return found; }
            }
        }
        return null;
    }

    private static Node? FindIn(Node n, string name)
    {
        if (!n.activeInHierarchy) { return null; }
        if (n.name == name) { return n; }
        foreach (var c in n.Transform.Children)
        {
            var f = FindIn(c.Node, name);
            if (f is not null) { return f; }
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed) { return; }
        _disposed = true;
        using var scope = MakeCurrent();
        foreach (var s in _systems) { Guarded(s, static x => x.Shutdown()); }
        foreach (var svc in _services.Values) { (svc as IDisposable)?.Dispose(); }
    }
}

public sealed class EngineOptions
{
    public bool LogToConsole { get; set; } = true;
    public int Seed { get; set; } = 12345;
    public string FirstSceneName { get; set; } = "Untitled";
    /// <summary>Folder of authored data files (stage records, configurations).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>The persistent data folder; null means the user's data folder.</summary>
    public string? DataFolder { get; set; }
    /// <summary>
    /// True when asked for (the App's --debug-build, its editing tools, tests). Not tied to the build configuration:
    /// `dotnet run` builds Debug, and a player who runs the game that way gets the game, not the designers' tools.
    /// </summary>
    public bool DebugBuild { get; set; }
}
