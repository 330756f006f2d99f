using System.Collections;

namespace DigitRun.Engine;

/// <summary>
/// Base of all behaviour. Hook order for one component:
/// Awake (on first activation of its node) → OnEnable → Start (before its first FixedUpdate or Update)
/// → per physics step FixedUpdate, then contacts → per frame Update → LateUpdate → OnDisable → OnDestroy.
/// Across components, each hook runs in registration order (the order of Awake), which is stable.
/// An exception in a hook is logged and the loop goes on with the next component.
/// </summary>
public abstract class Component
{
    private Node? _node;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued; // in the pending-Start list once, however often it is enabled before its first frame
    internal bool EnabledCalled;
    internal bool IsDestroyedFlag;
    internal bool DestroyPending;
    internal int RegistrationIndex = -1;

    public Node Node => _node ?? throw new InvalidOperationException("component is not attached to a node");
    public Node gameObject => Node;
    internal Node? NodeOrNull => _node;
    public Transform transform => Node.Transform;
    public string name => Node.name;
    public string tag => Node.tag;
    public bool IsDestroyed => IsDestroyedFlag;
    public bool CompareTag(string t) => Node.tag == t;

    /// <summary>Disabling calls OnDisable and stops Update; routines keep running (they stop when the node deactivates).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) { return; }
            _enabled = value;
            var engine = _node?.Engine;
            if (engine is null || !_node!.ActiveInHierarchy || IsDestroyedFlag) { return; }
            if (value) { engine.Lifecycle.Activate(this); } else { engine.Lifecycle.DisableOnly(this); }
        }
    }

    public bool isActiveAndEnabled => _enabled && _node is not null && _node.ActiveInHierarchy && !IsDestroyedFlag;

    internal void Attach(Node node) => _node = node;
    internal void Detach() => _node = null;
    internal void MarkDestroyed()
    {
        IsDestroyedFlag = true;
        _node?.TouchSubtree();
    }
    internal bool AttachedTo(Node n) => _node == n;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs at once, inside this call; later
    /// steps run after Update each frame (or as the yielded wait says). It stops when the component is
    /// destroyed or its node deactivates, so on an inactive (or destroyed) node it does not start at all:
    /// a warning is logged and the returned routine is already done.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var node = Node;
        var engine = node.Engine ?? throw new InvalidOperationException($"{this} is on a template; routines run on live nodes only");
        if (!node.ActiveInHierarchy || IsDestroyedFlag)
        {
            Log.Warning($"routine of {this} not started: its node {node.name} is inactive or destroyed");
            return Routine.Finished(this, routine);
        }
        return engine.Routines.Start(this, routine);
    }
    public void StopRoutine(Routine? routine) { if (routine is not null) { Node.Engine?.Routines.Stop(routine); } }
    public void StopAllRoutines() => _node?.Engine?.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Node.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    /// <summary>Called on the clone right after its fields were copied from the original (deep-copy extra state here).</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Plain field copy; <see cref="NodeCloner"/> then remaps references inside the cloned tree.</summary>
    internal Component ShallowClone()
    {
        var c = (Component)MemberwiseClone();
        c._node = null;
        c.Awoken = false;
        c.Started = false;
        c.StartQueued = false;
        c.EnabledCalled = false;
        c.IsDestroyedFlag = false;
        c.DestroyPending = false;
        c.RegistrationIndex = -1;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({_node?.name})";
}
