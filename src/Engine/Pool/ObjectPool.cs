using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Per-engine pool of template clones. Free clones are kept inactive under a hidden root that survives
/// scene loads, one stack per template (keyed by the template node itself). Spawning a free clone
/// reparents, places and activates it and allocates nothing; clones destroyed elsewhere (a scene unload
/// destroys what was spawned into it) are forgotten, never handed out again.
/// </summary>
public sealed class ObjectPool
{
    private struct Instance
    {
        public Node Template;
        public bool Spawned;
    }

    private readonly GameEngine _engine;
    private readonly Dictionary<Node, Stack<Node>> _free = new();
    private readonly Dictionary<Node, Instance> _instances = new();
    // One buffer per nesting depth: OnSpawned may spawn again (a number spawning its digits).
    private readonly List<List<IPoolable>> _buffers = new();
    private readonly List<Node> _pruneScratch = new();
    private int _depth;
    private int _pruneAt = 256;
    private Node? _root;

    public ObjectPool(GameEngine engine) { _engine = engine; }

    /// <summary>The hidden, inactive holder of free clones (kept across scene loads).</summary>
    public Node Root
    {
        get
        {
            if (_root is null || _root.IsDestroyed)
            {
                using var scope = _engine.MakeCurrent();
                _root = new Node("[Pool]");
                _root.SetActive(false);
                Node.DontDestroyOnLoad(_root);
            }
            return _root;
        }
    }

    /// <summary>Instances the pool knows (spawned or free), for tests and diagnostics.</summary>
    public int KnownCount => _instances.Count;

    public Node Spawn(Node template, Transform? parent = null) => SpawnCore(template, parent, false, default, default);

    public Node Spawn(Node template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnCore(template, parent, true, position, rotation);

    /// <summary>Spawns the node holding <paramref name="component"/> (on the template's root) and returns the clone's matching component.</summary>
    public T Spawn<T>(T component, Transform? parent = null) where T : Component
    {
        var template = component.Node;
        var clone = Spawn(template, parent);
        var comps = template.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ReferenceEquals(comps[i], component))
            {
                if (i < clone.Components.Count && clone.Components[i] is T same) { return same; }
                break;
            }
        }
        return clone.GetComponent<T>() ?? throw new InvalidOperationException($"clone of {template.name} has no {typeof(T).Name}");
    }

    private Node SpawnCore(Node template, Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var node = TakeFree(template);
        if (node is null)
        {
            node = place ? Node.Instantiate(template, position, rotation, parent) : Node.Instantiate(template, parent);
            _instances[node] = new Instance { Template = template, Spawned = true };
            MaybePrune();
        }
        else
        {
            _instances[node] = new Instance { Template = template, Spawned = true };
            node.SetParent(parent?.Node, false);
            if (parent is null) { MoveToActiveScene(node); }
            var t = node.Transform;
            var tt = template.Transform;
            t.SetLocalPositionAndRotation(tt.localPosition, tt.localRotation);
            t.localScale = tt.localScale;
            if (place) { t.SetPositionAndRotation(position, rotation); }
            node.SetActive(true);
        }
        Notify(node, spawned: true);
        return node;
    }

    private Node? TakeFree(Node template)
    {
        if (!_free.TryGetValue(template, out var stack)) { return null; }
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (!node.IsDestroyed) { return node; }
            _instances.Remove(node);
        }
        return null;
    }

    private void MoveToActiveScene(Node node)
    {
        var target = _engine.ActiveScene;
        if (node.Scene == target) { return; }
        node.Scene?.RemoveRoot(node);
        target.AddRoot(node);
    }

    /// <summary>
    /// Puts a spawned node back: OnDespawned, deactivate, park under the pool root. A node the pool did
    /// not spawn is destroyed (with a warning); a node already back in the pool is left alone.
    /// </summary>
    public void Despawn(Node node)
    {
        if (node is null || node.IsDestroyed) { return; }
        if (!_instances.TryGetValue(node, out var info))
        {
            Log.Warning($"{node.name} was not spawned by the pool; destroyed instead");
            Node.Destroy(node);
            return;
        }
        if (!info.Spawned)
        {
            Log.Warning($"{node.name} is already back in the pool");
            return;
        }
        _instances[node] = new Instance { Template = info.Template, Spawned = false };
        Notify(node, spawned: false);
        node.SetActive(false);
        node.SetParent(Root, false);
        if (!_free.TryGetValue(info.Template, out var stack))
        {
            stack = new Stack<Node>();
            _free[info.Template] = stack;
        }
        stack.Push(node);
    }

    public bool IsSpawned(Node node) =>
        node is not null && !node.IsDestroyed && _instances.TryGetValue(node, out var info) && info.Spawned;

    /// <summary>Free clones of <paramref name="template"/> ready to be spawned.</summary>
    public int CountInactive(Node template)
    {
        if (!_free.TryGetValue(template, out var stack)) { return 0; }
        int n = 0;
        foreach (var node in stack) { if (!node.IsDestroyed) { n++; } }
        return n;
    }

    /// <summary>Makes sure <paramref name="count"/> free clones of <paramref name="template"/> exist; their hooks wait for the first spawn.</summary>
    public void Prewarm(Node template, int count)
    {
        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<Node>();
            _free[template] = stack;
        }
        var root = Root;
        for (int have = CountInactive(template); have < count; have++)
        {
            // Cloned under the inactive root, so no Awake runs until the clone is spawned.
            var node = Node.Instantiate(template, root.Transform);
            node.SetActive(false);
            _instances[node] = new Instance { Template = template, Spawned = false };
            stack.Push(node);
        }
    }

    private void Notify(Node node, bool spawned)
    {
        if (_depth == _buffers.Count) { _buffers.Add(new List<IPoolable>()); }
        var buffer = _buffers[_depth++];
        try
        {
            node.GetComponentsInChildren(buffer, includeInactive: true);
            for (int i = 0; i < buffer.Count; i++)
            {
                var p = buffer[i];
                try
                {
                    if (spawned) { p.OnSpawned(); } else { p.OnDespawned(); }
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            buffer.Clear();
            _depth--;
        }
    }

    /// <summary>Forgets destroyed instances now and then, so unloaded scenes do not keep them alive.</summary>
    private void MaybePrune()
    {
        if (_instances.Count < _pruneAt) { return; }
        foreach (var pair in _instances)
        {
            if (pair.Key.IsDestroyed) { _pruneScratch.Add(pair.Key); }
        }
        for (int i = 0; i < _pruneScratch.Count; i++) { _instances.Remove(_pruneScratch[i]); }
        _pruneScratch.Clear();
        foreach (var stack in _free.Values)
        {
            if (stack.Count > 0 && HasDestroyed(stack)) { Compact(stack); }
        }
        _pruneAt = Math.Max(256, _instances.Count * 2);
    }

    private static bool HasDestroyed(Stack<Node> stack)
    {
        foreach (var n in stack) { if (n.IsDestroyed) { return true; } }
        return false;
    }

    private void Compact(Stack<Node> stack)
    {
        while (stack.Count > 0) { _pruneScratch.Add(stack.Pop()); }
        for (int i = _pruneScratch.Count - 1; i >= 0; i--)
        {
            if (!_pruneScratch[i].IsDestroyed) { stack.Push(_pruneScratch[i]); }
        }
        _pruneScratch.Clear();
    }
}
