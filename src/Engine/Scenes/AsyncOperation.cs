namespace DigitRun.Engine;

/// <summary>
/// A scene load or unload that finishes over later frames. A load's <see cref="progress"/> rises to 0.9
/// and holds there while <see cref="allowSceneActivation"/> is false; once allowed, the scene is built on
/// the next frame, <see cref="isDone"/> turns true, progress becomes 1 and <see cref="completed"/> is raised.
/// </summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    internal AsyncOperation(string sceneName, LoadSceneMode mode, bool isUnload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public float progress { get; internal set; }
    public bool isDone { get; private set; }
    /// <summary>When false, a load holds at progress 0.9 without building its scene. Unloads ignore it.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public bool IsUnload { get; }
    /// <summary>A build ahead of showing (<see cref="SceneSystem.PrepareSceneAsync"/>).</summary>
    public bool IsPrepare { get; internal init; }
    /// <summary>A prepared scene is built and held, waiting to be shown; it completes when shown.</summary>
    public bool isPrepared { get; internal set; }
    /// <summary>The scene built (load) or dropped (unload); null until then.</summary>
    public Scene? Scene { get; internal set; }
    internal Scene? UnloadTarget { get; init; }

    /// <summary>Raised once when the operation finishes; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        if (isDone) { return; }
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        Handlers.InvokeEach(handlers, this);
    }

    public override string ToString() => $"AsyncOperation({(IsUnload ? "unload" : "load")} {SceneName}, {progress:0.00})";
}
