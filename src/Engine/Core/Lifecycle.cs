using System.Collections.Concurrent;
using System.Reflection;

namespace DigitRun.Engine;

/// <summary>
/// Runs component hooks in registration order and applies deferred destroys at one point of the
/// frame (after LateUpdate). Lists are walked by index over the count at the start of a pass, so a
/// component added during a pass starts with the next pass, and one destroyed is skipped.
/// </summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Hooks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    private readonly GameEngine _engine;
    private readonly List<Component> _all = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _startPending = new();
    private readonly List<Node> _nodeDestroys = new();
    private readonly List<Component> _componentDestroys = new();
    private bool _needsCompact;
    private int _nextRegistration;

    public Lifecycle(GameEngine engine) { _engine = engine; }

    public int ComponentCount => _all.Count;

    private static Hooks HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        if (Overrides(type, nameof(Component.Update))) { h |= Hooks.Update; }
        if (Overrides(type, nameof(Component.FixedUpdate))) { h |= Hooks.FixedUpdate; }
        if (Overrides(type, nameof(Component.LateUpdate))) { h |= Hooks.LateUpdate; }
        return h;
    });

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    public void Activate(Component c)
    {
        if (c.IsDestroyedFlag || c.NodeOrNull is not { } node || !node.ActiveInHierarchy) { return; }
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.RegistrationIndex = _nextRegistration++;
            _all.Add(c);
            var hooks = HooksOf(c.GetType());
            if ((hooks & Hooks.Update) != 0) { _update.Add(c); }
            if ((hooks & Hooks.FixedUpdate) != 0) { _fixed.Add(c); }
            if ((hooks & Hooks.LateUpdate) != 0) { _late.Add(c); }
            Guard(c, static x => x.Awake());
        }
        if (c.enabled && !c.EnabledCalled && node.ActiveInHierarchy && !c.IsDestroyedFlag)
        {
            c.EnabledCalled = true;
            Guard(c, static x => x.OnEnable());
            if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startPending.Add(c); }
        }
    }

    public void Deactivate(Component c)
    {
        DisableOnly(c);
        _engine.Routines.StopAll(c);
    }

    public void DisableOnly(Component c)
    {
        if (!c.EnabledCalled) { return; }
        c.EnabledCalled = false;
        Guard(c, static x => x.OnDisable());
    }

    public void RunPendingStarts()
    {
        // Start may add components; those are started in this same pass.
        for (int i = 0; i < _startPending.Count; i++)
        {
            var c = _startPending[i];
            c.StartQueued = false;
            if (c.Started || !c.isActiveAndEnabled) { continue; }
            c.Started = true;
            Guard(c, static x => x.Start());
        }
        _startPending.Clear();
    }

    public void RunFixedUpdate() => RunPass(_fixed, Hooks.FixedUpdate);
    public void RunUpdate() => RunPass(_update, Hooks.Update);
    public void RunLateUpdate() => RunPass(_late, Hooks.LateUpdate);

    /// <summary>Calls one per-frame hook on the started, active, enabled components of a list (a switch, not a delegate: this is the hot path).</summary>
    private static void RunPass(List<Component> list, Hooks hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.isActiveAndEnabled) { continue; }
            try
            {
                switch (hook)
                {
                    case Hooks.FixedUpdate: c.FixedUpdate(); break;
                    case Hooks.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Calls a hook on every active, enabled, awake component (focus, pause, quit).</summary>
    public void Broadcast(Action<Component> hook)
    {
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.isActiveAndEnabled) { Guard(c, hook); }
        }
    }

    public static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); } catch (Exception e) { Log.Exception(e); }
    }

    public void QueueDestroy(Node node)
    {
        node.DestroyPending = true;
        _nodeDestroys.Add(node);
    }

    public void QueueDestroy(Component c)
    {
        if (c.DestroyPending) { return; }
        c.DestroyPending = true;
        _componentDestroys.Add(c);
    }

    public void ProcessDestroys()
    {
        // Destroys requested by OnDestroy hooks are applied in the same pass.
        for (int i = 0; i < _componentDestroys.Count; i++) { DestroyComponentNow(_componentDestroys[i]); }
        _componentDestroys.Clear();
        for (int i = 0; i < _nodeDestroys.Count; i++) { DestroyNow(_nodeDestroys[i]); }
        _nodeDestroys.Clear();
        if (_needsCompact) { Compact(); }
    }

    public void DestroyNow(Node node)
    {
        if (node.IsDestroyed) { return; }
        node.IsDestroyed = true;
        node.RefreshActive();
        DestroyHooks(node);
        var parent = node.Parent;
        if (parent is not null) { node.Transform.AttachTo(null, false); }
        else { node.Scene?.RemoveRoot(node); }
        _needsCompact = true;
    }

    private void DestroyHooks(Node node)
    {
        // OnDestroy may add components or move nodes (back to the pool, say), so walk copies.
        var components = node.Components.Count == 0 ? Array.Empty<Component>() : node.Components.ToArray();
        foreach (var c in components)
        {
            _engine.Routines.StopAll(c);
            if (c.Awoken && !c.IsDestroyedFlag) { Guard(c, static x => x.OnDestroy()); }
            c.MarkDestroyed();
        }
        var t = node.Transform;
        if (t.ChildCount == 0) { return; }
        var children = new Transform[t.ChildCount];
        for (int i = 0; i < children.Length; i++) { children[i] = t.GetChild(i); }
        foreach (var child in children)
        {
            if (child.Parent != t || child.Node.IsDestroyed) { continue; } // moved away by a hook: not ours to destroy
            child.Node.IsDestroyed = true;
            DestroyHooks(child.Node);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyedFlag) { return; }
        if (c.EnabledCalled) { c.EnabledCalled = false; Guard(c, static x => x.OnDisable()); }
        _engine.Routines.StopAll(c);
        if (c.Awoken) { Guard(c, static x => x.OnDestroy()); }
        c.MarkDestroyed();
        c.NodeOrNull?.RemoveComponentInternal(c);
        _needsCompact = true;
    }

    private void Compact()
    {
        _all.RemoveAll(static c => c.IsDestroyedFlag);
        _update.RemoveAll(static c => c.IsDestroyedFlag);
        _fixed.RemoveAll(static c => c.IsDestroyedFlag);
        _late.RemoveAll(static c => c.IsDestroyedFlag);
        _needsCompact = false;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        if (includeInactive)
        {
            var all = FindObjectsOfType<T>(true);
            return all.Length > 0 ? all[0] : null;
        }
        foreach (var c in _all)
        {
            if (c is T t && c.isActiveAndEnabled) { return t; }
        }
        return null;
    }

    /// <summary>
    /// Active, enabled components in registration order; with <paramref name="includeInactive"/> every live
    /// component of the loaded and kept scenes in hierarchy order, also those on nodes that were never active
    /// (and so never woke, which the registration lists do not hold).
    /// </summary>
    public T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        if (includeInactive)
        {
            var scenes = _engine.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++) { CollectFrom(scenes[i], list); }
            CollectFrom(_engine.DontDestroyScene, list);
            return list.ToArray();
        }
        foreach (var c in _all)
        {
            if (c is T t && c.isActiveAndEnabled) { list.Add(t); }
        }
        return list.ToArray();
    }

    private static void CollectFrom<T>(Scene scene, List<T> list) where T : Component
    {
        var roots = scene.RootNodes;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsDestroyed) { roots[i].CollectInChildren(list, includeInactive: true); }
        }
    }
}
