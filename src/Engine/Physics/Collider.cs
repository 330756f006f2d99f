namespace DigitRun.Engine;

/// <summary>
/// Base of colliders. An active, enabled collider takes part in the physics world of its engine: it registers
/// in OnEnable and leaves in OnDisable/OnDestroy (touching contacts then end with an exit to the other side).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Collision? _collision;

    // World state, owned by PhysicsWorld; reset on clone.
    internal PhysicsWorld? World;
    internal int Id;
    internal int ListIndex = -1;
    internal OrientedBox Box;
    internal Bounds Aabb;
    internal int SeenVersion = int.MinValue;
    internal bool ShapeDirty = true;
    internal Rigidbody? Body;
    internal int BodyEpoch = -1;
    // Broad-phase state: place in the sorted list, whether a listener or a dynamic body makes it take part in pairs.
    internal int SortIndex;
    internal bool Active;
    internal bool LongPassive;
    internal bool Hears;
    internal Node? HearingNode, HearingBodyNode;
    internal int HearingNodeVersion, HearingBodyVersion;

    /// <summary>A trigger reports enter/stay/exit and never blocks.</summary>
    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>The body on this node or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindBody(Node);

    /// <summary>The world axis-aligned box around this collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (World is not null) { PhysicsWorld.EnsureBox(this); return Aabb; }
            return ComputeBox().ToBounds();
        }
    }

    internal bool Registered => World is not null;

    /// <summary>The reused contact record naming this collider (what the other side receives). Made when the
    /// collider first registers, so a step never allocates one.</summary>
    internal Collision CollisionInfo => _collision ??= new Collision(this);

    /// <summary>The world box of this collider's shape at the node's current placement.</summary>
    internal abstract OrientedBox ComputeBox();

    /// <summary>Call when the local shape changed so the world box is rebuilt.</summary>
    protected void MarkShapeDirty() => ShapeDirty = true;

    public sealed override void OnEnable() => Node.Engine?.GetSystem<PhysicsWorld>().Register(this);
    public sealed override void OnDisable() => World?.Unregister(this);
    public sealed override void OnDestroy() => World?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        _collision = null;
        World = null;
        Id = 0;
        ListIndex = -1;
        SeenVersion = int.MinValue;
        ShapeDirty = true;
        Body = null;
        BodyEpoch = -1;
        Hears = Active = LongPassive = false;
        HearingNode = HearingBodyNode = null;
    }
}
