using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// An object in the scene graph: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// A live node belongs to an engine and a scene and its components receive hooks; a template node
/// (<see cref="CreateTemplate"/>) is inert data that <see cref="Instantiate(Node, Transform?)"/> clones.
/// </summary>
public sealed class Node
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activationPending;

    /// <summary>Creates a live root node in the current engine's active scene.</summary>
    public Node(string name = "Node") : this(name, GameEngine.Current) { }

    private Node(string name, GameEngine? engine)
    {
        this.name = name;
        Transform = new Transform(this);
        Engine = engine;
        if (engine is not null)
        {
            engine.ActiveScene.AddRoot(this);
            // A scene built ahead and held wakes nothing until it is shown.
            ActiveInHierarchy = !engine.ActiveScene.HoldsActivation;
        }
    }

    /// <summary>A live node that is not yet in a scene nor active; the cloner activates it once the tree is complete.</summary>
    internal static Node CreateLiveInactive(string name, GameEngine engine, bool activeSelf)
    {
        var n = new Node(name, null) { Engine = engine, _activeSelf = activeSelf };
        return n;
    }

    internal void AttachWithoutActivation(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        TouchSubtree();
    }

    /// <summary>Creates an inert template node: no hooks run on it or its children until it is instantiated.</summary>
    public static Node CreateTemplate(string name) => new(name, null);

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    /// <summary>Physics and render layer, 0..31.</summary>
    public int layer { get; set; }
    public Transform Transform { get; }
    public Transform transform => Transform;
    /// <summary>The engine this node lives in; null for templates.</summary>
    public GameEngine? Engine { get; private set; }
    public bool IsTemplate => Engine is null;
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => ActiveInHierarchy;
    internal bool ActiveInHierarchy;
    public Node? Parent => Transform.Parent?.Node;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Changes whenever something in this node's subtree changes that a search of it could find differently: a node
    /// in it (or itself) switched on or off, a component added or destroyed, a child added, removed or moved among
    /// its siblings. A reader may keep what it found below a node for as long as this stays the same.
    /// </summary>
    public int SubtreeVersion => _subtreeVersion;
    private int _subtreeVersion;

    /// <summary>Marks this node's subtree, and so each of its ancestors' subtrees, as changed.</summary>
    internal void TouchSubtree()
    {
        for (var t = Transform; t is not null; t = t.Parent) { t.Node._subtreeVersion++; }
    }
    /// <summary>The template this node was instantiated from, if any (the pool keys on it).</summary>
    public Node? SourceTemplate { get; internal set; }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a constructed component. On an active live node it gets Awake and OnEnable at once.</summary>
    public Component AddComponent(Component c)
    {
        if (c.NodeOrNull is not null) { throw new InvalidOperationException("component already attached"); }
        c.Attach(this);
        _components.Add(c);
        TouchSubtree();
        if (Engine is not null && ActiveInHierarchy) { Engine.Lifecycle.Activate(c); }
        return c;
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        TouchSubtree();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) { return t; }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) { if (c is T t && !c.IsDestroyed) { list.Add(t); } }
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) { return null; }
        var own = GetComponent<T>();
        if (own is not null) { return own; }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Node.GetComponentInChildren<T>(includeInactive);
            if (found is not null) { return found; }
        }
        return null;
    }

    /// <summary>This node's and its descendants' components of type T, depth first, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) { return; }
        // Index loops: walking the read-only child list with foreach would allocate on every call.
        for (int i = 0; i < _components.Count; i++) { if (_components[i] is T t && !_components[i].IsDestroyed) { list.Add(t); } }
        for (int i = 0; i < Transform.ChildCount; i++) { Transform.GetChild(i).Node.CollectInChildren(list, includeInactive); }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) { return c; }
        }
        return null;
    }

    /// <summary>Activates or deactivates; components below get OnEnable/OnDisable (and Awake on first activation) at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) { return; }
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Recomputes the active flag of this subtree, then runs the hooks of the nodes whose flag changed, in
    /// hierarchy order. Flags first, so an Awake or OnEnable that looks at its children finds them active.
    /// </summary>
    internal void RefreshActive()
    {
        // A mark can be left over when a hook moved a node away before its turn came.
        if (!UpdateActiveFlags() && !_activationPending) { return; }
        RunActivationHooks();
    }

    /// <summary>Sets the flags of this subtree and marks the nodes that changed; false when nothing changed.</summary>
    private bool UpdateActiveFlags()
    {
        bool should = !IsDestroyed && _activeSelf && !IsTemplate && (Parent is null ? Scene is not { HoldsActivation: true } : Parent.ActiveInHierarchy);
        if (should == ActiveInHierarchy) { return false; }
        ActiveInHierarchy = should;
        TouchSubtree();
        _activationPending = true;
        for (int i = 0; i < Transform.ChildCount; i++) { Transform.GetChild(i).Node.UpdateActiveFlags(); }
        return true;
    }

    private void RunActivationHooks()
    {
        // A hook may change the activation again (an OnEnable deactivating a child): that nested refresh
        // runs the hooks for the nodes it touches and clears their marks, so they are skipped here.
        if (_activationPending)
        {
            _activationPending = false;
            if (Engine is not null)
            {
                for (int i = 0; i < _components.Count; i++)
                {
                    if (ActiveInHierarchy) { Engine.Lifecycle.Activate(_components[i]); }
                    else { Engine.Lifecycle.Deactivate(_components[i]); }
                }
            }
        }
        // A hook may also move or destroy children, which shifts the list under the walk and would skip the
        // next sibling. Then the walk starts over, in hierarchy order: hooks already run are not repeated
        // (their marks are cleared), so only the skipped ones run.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            int version = t.ChildListVersion;
            t.GetChild(i).Node.RunActivationHooks();
            if (version != t.ChildListVersion) { i = -1; }
        }
    }

    /// <summary>Re-parents this node. A template can only go under a template; a live node only under a live node.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent is not null && parent.Engine != Engine) { throw new InvalidOperationException("cannot mix template and live nodes, or nodes of two engines"); }
        if (parent is not null && parent.Transform.IsChildOf(Transform)) { throw new InvalidOperationException("cannot parent a node under itself"); }
        if (Parent is null) { Scene?.RemoveRoot(this); }
        Transform.AttachTo(parent?.Transform, worldPositionStays);
        if (parent is null) { (Scene ?? Engine?.ActiveScene)?.AddRoot(this); }
        else { SetSceneRecursive(parent.Scene); }
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) { Transform.GetChild(i).Node.SetSceneRecursive(scene); }
    }

    /// <summary>Adds a new child node (a template child under a template).</summary>
    public Node AddChild(string childName)
    {
        var child = Engine is null ? CreateTemplate(childName) : new Node(childName, Engine);
        child.SetParent(this, false);
        return child;
    }

    /// <summary>Clones a template (or a live node) under <paramref name="parent"/>; the clone is live and awake.</summary>
    public static Node Instantiate(Node original, Transform? parent = null) =>
        NodeCloner.Instantiate(original, parent?.Node, GameEngine.Current);

    public static Node Instantiate(Node original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = NodeCloner.Instantiate(original, parent?.Node, GameEngine.Current, position, rotation);
        return clone;
    }

    /// <summary>Clones the node holding <paramref name="component"/> and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(component.Node, parent);
        return NodeCloner.FindMatching(component, clone);
    }

    /// <summary>Destroys at the end of the current frame (after LateUpdate): OnDisable, then OnDestroy, children too.</summary>
    public static void Destroy(Node? node)
    {
        if (node is null || node.IsDestroyed || node.DestroyPending) { return; }
        if (node.Engine is null) { node.IsDestroyed = true; return; }
        node.Engine.Lifecycle.QueueDestroy(node);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) { return; }
        var engine = component.NodeOrNull?.Engine;
        if (engine is null) { component.MarkDestroyed(); return; }
        engine.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys at once; hooks run now. Use only outside hook iteration when order does not matter.</summary>
    public static void DestroyImmediate(Node node)
    {
        if (node.IsDestroyed) { return; }
        if (node.Engine is null) { node.IsDestroyed = true; return; }
        node.Engine.Lifecycle.DestroyNow(node);
    }

    /// <summary>Keeps a root node alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        var root = node.Transform.Root.Node;
        var engine = root.Engine ?? throw new InvalidOperationException("templates cannot be kept across loads");
        root.Scene?.RemoveRoot(root);
        engine.DontDestroyScene.AddRoot(root);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        GameEngine.Current.Lifecycle.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        GameEngine.Current.Lifecycle.FindObjectsOfType<T>(includeInactive);

    /// <summary>First active root or descendant node with this name, searched over all loaded scenes.</summary>
    public static Node? Find(string nodeName) => GameEngine.Current.FindNode(nodeName);

    public override string ToString() => $"Node({name})";
}
