namespace DigitRun.Engine;

/// <summary>A loaded scene: a name and its root nodes, in creation order.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    private static int _nextHandle;

    public Scene(string name)
    {
        this.name = name;
        handle = Interlocked.Increment(ref _nextHandle);
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;
    /// <summary>
    /// Built ahead and held (<see cref="SceneSystem.PrepareSceneAsync"/>): its nodes exist, but none is active in the
    /// hierarchy, so no component wakes, updates or is drawn until the scene is shown.
    /// </summary>
    public bool HoldsActivation { get; internal set; }
    public IReadOnlyList<Node> RootNodes => _roots;
    public Node[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(Node node)
    {
        // A node of another scene cannot be among these roots; only a node of this scene needs the search.
        if (node.Scene != this || _roots.LastIndexOf(node) < 0) { _roots.Add(node); }
        node.SetSceneRecursive(this);
    }

    internal void RemoveRoot(Node node)
    {
        int at = _roots.LastIndexOf(node);
        if (at >= 0) { _roots.RemoveAt(at); }
    }
    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    public override string ToString() => $"Scene({name})";
}
