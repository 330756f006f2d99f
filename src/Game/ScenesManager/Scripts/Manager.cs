using System.Collections;
using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>
/// Decides which scenes are loaded and in which order their controllers hear about it: one main scene,
/// replaced behind a black fade by <see cref="Load"/>, and added scenes stacked over it by <see cref="Add"/>,
/// each with a higher canvas sorting order. Its state belongs to the current engine and starts at first use.
/// </summary>
public static partial class Manager
{
    public const string resourcePath = "ScenesManager";
    public const string ManagerObjectName = "ManagerObject";
    public const string PersistentEventSystemName = "PersistentEventSystem";
    public const string OnlyAddedSceneCanBeClosed = "Only added scene can be closed.";
    public const string MultipleAsyncLoadsMessage = "Loading multiple scenes async at the same time is not supported.";

    private sealed class State
    {
        public Color ShieldColor = new(0, 0, 0, 0.45f);
        public ManagerObject? Object;
        public string m_MainSceneName = "";
        public Controller? m_MainController;
        public float sceneFadeDuration = 0.15f;
        public readonly LinkedList<Controller> m_ControllerList = new();
        public readonly Dictionary<string, SceneData> interSceneDatas = new();
        // Records of added scenes that have not arrived yet, per name, so each arriving controller takes its own.
        public readonly Dictionary<string, Queue<SceneData>> pendingAdded = new();
        // Added scenes built ahead and held unseen, per name, until an Add shows them.
        public readonly Dictionary<string, AsyncOperation> prepared = new();
        public bool loadingSceneAsync;
        public AsyncOperation? loadSceneOperation;
        public SceneChangeStartDelegate? onSceneLoadStart;
        public SceneChangedDelegate? onSceneLoaded;
        public SceneChangedDelegate? onSceneHidden;
    }

    private static State S
    {
        get
        {
            var engine = GameEngine.Current;
            var s = engine.TryGetService<State>();
            if (s is null)
            {
                s = new State();
                engine.SetService(s);
                StartUp(s);
            }
            return s;
        }
    }

    private static void StartUp(State s)
    {
        Application.targetFrameRate = 60;
        SceneManager.sceneLoaded += OnEngineSceneLoaded;
        s.ShieldColor = new Color(0, 0, 0, 0.45f);
        s.sceneFadeDuration = 0.15f;
        ManagerResources.EnsureRegistered();
        var template = Resources.Load<ManagerObject>(resourcePath + "/" + ManagerObjectName);
        if (template is null)
        {
            Log.Error($"Resource '{resourcePath}/{ManagerObjectName}' has no ManagerObject; scene fades are off.");
            return;
        }
        s.Object = Node.Instantiate(template);
    }

    /// <summary>Starts the manager now (it also starts on its first use).</summary>
    public static void Initialize() => _ = S;

    public static Color ShieldColor { get => S.ShieldColor; set => S.ShieldColor = value; }
    public static ManagerObject? Object => S.Object;
    public static string m_MainSceneName => S.m_MainSceneName;
    public static Controller? MainController => S.m_MainController;
    public static float SceneFadeDuration { get => S.sceneFadeDuration; set => S.sceneFadeDuration = value; }
    public static IReadOnlyCollection<Controller> m_ControllerList => S.m_ControllerList;
    public static IReadOnlyDictionary<string, SceneData> interSceneDatas => S.interSceneDatas;
    public static bool loadingSceneAsync => S.loadingSceneAsync;
    public static AsyncOperation? loadSceneOperation => S.loadSceneOperation;

    public static event SceneChangeStartDelegate onSceneLoadStart { add => S.onSceneLoadStart += value; remove => S.onSceneLoadStart -= value; }
    public static event SceneChangedDelegate onSceneLoaded { add => S.onSceneLoaded += value; remove => S.onSceneLoaded -= value; }
    public static event SceneChangedDelegate onSceneHidden { add => S.onSceneHidden += value; remove => S.onSceneHidden -= value; }

    /// <summary>Replaces the main scene and every added scene with <paramref name="sceneName"/>, behind the fade.</summary>
    public static void Load(string sceneName, object? data = null)
    {
        if (!IsKnownScene(sceneName, nameof(Load))) { return; }
        var s = S;
        s.loadingSceneAsync = false;
        s.interSceneDatas.Clear();
        s.pendingAdded.Clear();
        DropAllPrepared(s);
        AddSceneData(sceneName, new SceneData(data, null, null, LoadSceneMode.Single));
        s.m_MainSceneName = sceneName;
        s.Object?.FadeOutScene();
        Raise(() => s.onSceneLoadStart?.Invoke(sceneName));
    }

    /// <summary>As <see cref="Load"/>, with the scene loading in the background; it is activated after the fade-out.</summary>
    public static void LoadAsync(string sceneName, object? data = null, Action? onSceneLoaded = null,
        Action<float>? onProgressUpdate = null, int minimumLoadTimeMilisec = 0)
    {
        if (!IsKnownScene(sceneName, nameof(LoadAsync))) { return; }
        var s = S;
        if (s.loadingSceneAsync) { Log.Write(MultipleAsyncLoadsMessage, LogLevel.Exception, Environment.StackTrace); }
        s.loadingSceneAsync = true;
        s.interSceneDatas.Clear();
        s.pendingAdded.Clear();
        DropAllPrepared(s);
        AddSceneData(sceneName, new SceneData(data, null, null, LoadSceneMode.Single));
        Raise(() => s.onSceneLoadStart?.Invoke(sceneName));
        var operation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        if (operation is null) { return; }
        operation.allowSceneActivation = false;
        s.loadSceneOperation = operation;
        GameEngine.Current.Routines.Start(s.Object, CoLoadAsync(sceneName, operation, onSceneLoaded, onProgressUpdate, minimumLoadTimeMilisec));
    }

    private static IEnumerator CoLoadAsync(string sceneName, AsyncOperation operation, Action? onSceneLoaded,
        Action<float>? onProgressUpdate, int minimumLoadTimeMilisec)
    {
        while (operation.progress < 0.9f)
        {
            onProgressUpdate?.Invoke(operation.progress);
            yield return Wait.Realtime(0.02f);
        }
        if (minimumLoadTimeMilisec > 0) { yield return Wait.Realtime(minimumLoadTimeMilisec / 1000f); }
        OnSceneAsyncLoaded(sceneName, operation, onSceneLoaded);
    }

    internal static void OnSceneAsyncLoaded(string sceneName, AsyncOperation asyncOperation, Action? onSceneLoaded)
    {
        var s = S;
        Raise(onSceneLoaded);
        s.m_MainSceneName = sceneName;
        s.Object?.FadeOutScene();
    }

    /// <summary>Loads <paramref name="sceneName"/> additively over the top scene; its controller shows itself when it arrives.</summary>
    public static void Add(string sceneName, object? data = null, Action? onShown = null, Action? onHidden = null)
    {
        if (!IsKnownScene(sceneName, nameof(Add))) { return; }
        var s = S;
        s.Object?.ShieldOn();
        var record = new SceneData(data, onShown, onHidden, LoadSceneMode.Additive)
        {
            canvasSortOrder = SortOrderBelowNextAdded(s) + (s.Object?.LayerSortOrderAddedEachCanvas ?? ManagerObject.DefaultLayerSortOrderAddedEachCanvas),
        };
        AddSceneData(sceneName, record);
        if (!s.pendingAdded.TryGetValue(sceneName, out var queue)) { s.pendingAdded[sceneName] = queue = new Queue<SceneData>(); }
        queue.Enqueue(record);
        if (s.prepared.Remove(sceneName, out var ahead))
        {
            // Built ahead: it wakes and shows at the start of the next frame. Not built yet: it is loaded as any other.
            if (SceneManager.ShowPreparedScene(ahead)) { return; }
            SceneManager.DropPreparedScene(ahead);
        }
        SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
    }

    /// <summary>
    /// Builds an added scene ahead, unseen, over the next frames, so that the <see cref="Add"/> that shows it later
    /// only wakes it (a big screen opening after a wait that is known in advance). Nothing of it runs, draws or
    /// registers until then; a Load, or <see cref="DropPrepared"/>, throws it away. A second call for the same scene
    /// keeps the first build.
    /// </summary>
    public static void Prepare(string sceneName)
    {
        if (!IsKnownScene(sceneName, nameof(Prepare))) { return; }
        var s = S;
        if (s.prepared.ContainsKey(sceneName)) { return; }
        var op = SceneManager.PrepareSceneAsync(sceneName);
        if (op is not null) { s.prepared[sceneName] = op; }
    }

    /// <summary>True once the scene asked for by <see cref="Prepare"/> is built and waits for its <see cref="Add"/>.</summary>
    public static bool IsPrepared(string sceneName) => S.prepared.TryGetValue(sceneName, out var op) && op.isPrepared;

    /// <summary>Throws away a scene built ahead that will not be shown; nothing if there is none.</summary>
    public static void DropPrepared(string sceneName)
    {
        if (S.prepared.Remove(sceneName, out var op)) { SceneManager.DropPreparedScene(op); }
    }

    private static void DropAllPrepared(State s)
    {
        foreach (var op in s.prepared.Values) { SceneManager.DropPreparedScene(op); }
        s.prepared.Clear();
    }

    // Scenes added in one frame have not registered yet, so the top controller alone would give them all one order.
    private static int SortOrderBelowNextAdded(State s)
    {
        int order = GetTopSceneSortOrder();
        foreach (var queue in s.pendingAdded.Values)
        {
            foreach (var r in queue) { order = Math.Max(order, r.canvasSortOrder); }
        }
        return order;
    }

    /// <summary>Hides and unloads an added scene; the main scene cannot be closed.</summary>
    public static void Close(Controller sender)
    {
        var s = S;
        if (sender == s.m_MainController)
        {
            Log.Warning(OnlyAddedSceneCanBeClosed);
            return;
        }
        // A second close of a scene that is already closing would hide and unload it twice.
        if (!s.m_ControllerList.Remove(sender)) { return; }
        s.Object?.ShieldOn();
        sender.Hide();
    }

    /// <summary>Registers a controller; run by its creation hook.</summary>
    internal static void OnSceneLoaded(Controller sender)
    {
        var s = S;
        var name = sender.SceneName();
        if (string.IsNullOrEmpty(s.m_MainSceneName) || s.m_MainSceneName == name) { s.m_MainController = sender; }
        var record = TakePendingRecord(s, name) ?? GetSceneData(name, true)!;
        if (record.loadSceneMode == LoadSceneMode.Single) { s.m_ControllerList.Clear(); }
        s.m_ControllerList.AddFirst(sender);
        sender.sceneData = record;
        sender.SetupCanvas(record.canvasSortOrder);
        sender.CreateShield();
        sender.OnActive(record.data);
        if (s.m_ControllerList.Count > 1)
        {
            sender.Show();
            return;
        }
        var camera = sender.Camera;
        if (camera is not null)
        {
            s.Object?.ToggleBackgroundCamera(false);
            if (camera.GetComponent<ActivateManagerCameraOnDestroy>() is null) { camera.Node.AddComponent<ActivateManagerCameraOnDestroy>(); }
        }
        s.m_MainController = sender;
        s.Object?.FadeInScene();
        Raise(() => s.onSceneLoaded?.Invoke(sender));
    }

    private static SceneData? TakePendingRecord(State s, string name)
    {
        if (!s.pendingAdded.TryGetValue(name, out var queue) || queue.Count == 0) { return null; }
        var record = queue.Dequeue();
        if (queue.Count == 0) { s.pendingAdded.Remove(name); }
        return record;
    }

    /// <summary>The engine's scene-loaded notification: records the handle, and the first scene of the application.</summary>
    private static void OnEngineSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var s = S;
        var controller = GetController(scene);
        var record = controller?.sceneData is { } own && controller.SceneName() == scene.name ? own : GetSceneData(scene.name, true)!;
        record.scene = scene;
        if (string.IsNullOrEmpty(s.m_MainSceneName))
        {
            s.m_MainSceneName = scene.name;
            s.m_MainController = controller;
        }
    }

    /// <summary>End of a show: the controller, then the caller's callback, then the input shield goes off.</summary>
    internal static void OnShown(Controller controller)
    {
        var s = S;
        RaiseShown(controller);
        var record = controller.sceneData ?? GetSceneData(controller.SceneName(), true);
        Raise(record?.onShown);
        s.Object?.ShieldOff();
    }

    /// <summary>End of a hide: drop the record, tell the controller and the caller, unload, refocus the new top.</summary>
    internal static void OnHidden(Controller sender)
    {
        var s = S;
        var name = sender.SceneName();
        if (s.interSceneDatas.TryGetValue(name, out var current) && (sender.sceneData is null || current == sender.sceneData))
        {
            s.interSceneDatas.Remove(name);
        }
        Raise(sender.OnHidden);
        Raise(sender.sceneData?.onHidden);
        Raise(() => s.onSceneHidden?.Invoke(sender));
        Unload(sender);
        var top = TopController();
        if (top is not null) { Raise(top.OnReFocus); }
        s.Object?.ShieldOff();
    }

    internal static void OnFadedOut()
    {
        var s = S;
        var main = s.m_MainController;
        if (main is not null && !main.IsDestroyed) { Raise(main.OnHidden); }
        if (!s.loadingSceneAsync)
        {
            SceneManager.LoadScene(s.m_MainSceneName, LoadSceneMode.Single);
        }
        else
        {
            if (s.loadSceneOperation is not null) { s.loadSceneOperation.allowSceneActivation = true; }
            s.loadingSceneAsync = false;
        }
    }

    internal static void OnFadedIn()
    {
        var main = S.m_MainController;
        if (main is not null && !main.IsDestroyed) { RaiseShown(main); }
    }

    public static SceneData? GetSceneData(string sceneName, bool createIfNotExist)
    {
        var s = S;
        if (s.interSceneDatas.TryGetValue(sceneName, out var found)) { return found; }
        if (!createIfNotExist) { return null; }
        var created = new SceneData();
        AddSceneData(sceneName, created);
        return created;
    }

    public static void AddSceneData(string sceneName, SceneData sceneData)
    {
        var s = S;
        if (s.interSceneDatas.ContainsKey(sceneName))
        {
            Log.Warning("A scene data for scene '" + sceneName + "' already exist. This might lead to errors. Did you load 1 scene multiple times?");
        }
        s.interSceneDatas[sceneName] = sceneData;
    }

    public static Controller? TopController() => S.m_ControllerList.First?.Value;

    /// <summary>
    /// The sorting order in the records table for the top controller's scene, or 0; never creates a record.
    /// A Load clears the table, so a popup still closing from before it no longer lifts what comes next.
    /// </summary>
    public static int GetTopSceneSortOrder()
    {
        var top = TopController();
        if (top is null) { return 0; }
        return GetSceneData(top.SceneName(), false)?.canvasSortOrder ?? 0;
    }

    /// <summary>Starts the engine's unload of the controller's scene.</summary>
    public static void Unload(Controller controller)
    {
        var scene = controller.sceneData?.scene;
        if (scene is null || !scene.isLoaded) { scene = controller.IsDestroyed ? null : controller.Node.Scene; }
        if (scene is not null && scene.isLoaded) { SceneManager.UnloadSceneAsync(scene); }
    }

    /// <summary>The controller on the first top-level object of the scene that has one.</summary>
    public static Controller? GetController(Scene scene)
    {
        foreach (var root in scene.RootNodes)
        {
            var c = root.GetComponent<Controller>();
            if (c is not null) { return c; }
        }
        return null;
    }

    private static bool IsKnownScene(string sceneName, string operation)
    {
        if (!string.IsNullOrEmpty(sceneName) && SceneRegistry.Has(sceneName)) { return true; }
        Log.Error($"{operation}: scene '{sceneName}' is not registered; nothing changes.");
        return false;
    }

    // A throwing screen callback must not leave the input shield on or skip the unload.
    // Called directly: a delegate of the method would be made at every screen's show.
    private static void RaiseShown(Controller controller)
    {
        try { controller.OnShown(); } catch (Exception e) { Log.Exception(e); }
    }

    private static void Raise(Action? action)
    {
        if (action is null) { return; }
        try { action(); } catch (Exception e) { Log.Exception(e); }
    }
}
