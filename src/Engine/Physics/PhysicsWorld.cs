using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// The physics of one engine (get it with <c>GameEngine.GetSystem&lt;PhysicsWorld&gt;()</c>). Each fixed step it
/// applies pending moves, integrates dynamic bodies, refreshes the world boxes of colliders that moved, finds
/// candidate pairs with a sweep along z (the road runs along +z), pushes dynamic bodies out of static and kinematic
/// boxes, then finds contacts and dispatches trigger and collision callbacks. It allocates nothing per step once
/// its buffers have grown, and is deterministic for a given sequence of steps.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly uint[] _layerCollides = new uint[32];
    private int _nextColliderId;
    private int _bodyEpoch;

    /// <summary>Acceleration applied to dynamic bodies that use gravity.</summary>
    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Whether queries see triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers = true;
    /// <summary>Boxes closer than this count as touching, so a body resting on the road keeps its contact.</summary>
    public float contactOffset = 0.01f;
    /// <summary>Push-out passes per step; more passes settle bodies wedged between several boxes.</summary>
    public int solverIterations = 4;
    /// <summary>Share of the velocity removed at a contact that is also taken from the sliding velocity.</summary>
    public float friction = 0.1f;
    /// <summary>Share of the spin lost per step while a body touches a solid box, so fragments settle.</summary>
    public float contactSpinDamping = 0.1f;
    /// <summary>A body sunk no deeper than this into a box's top face is lifted out of it, even when another axis
    /// needs less: it crosses seams between road pieces instead of catching on the next piece's front face.</summary>
    public float seamTolerance = 0.05f;

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    /// <summary>Registered (active, enabled) colliders.</summary>
    public int ColliderCount => _colliders.Count;
    /// <summary>Registered (active, enabled) bodies.</summary>
    public int BodyCount => _bodies.Count;
    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _contacts.Count;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollides[layer1] & (1u << layer2)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) { throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31"); }
    }

    private bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    public override void FixedStep(float dt)
    {
        IntegrateBodies(dt);
        RefreshColliders();
        SortAndSweep();
        SolveContacts();
        ApplyPositionConstraints();
        FindContacts();
        DispatchEvents();
    }

    public override void Shutdown()
    {
        _events.Clear();
        _contacts.Clear();
    }

    internal void Register(Collider c)
    {
        if (c.World == this) { return; }
        c.World = this;
        if (c.Id == 0) { c.Id = ++_nextColliderId; }
        _ = c.CollisionInfo;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.SeenVersion = int.MinValue;
        c.BodyEpoch = -1;
        EnsureBox(c);
        _sorted.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) { return; }
        RemoveAt(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        _sorted.Remove(c);
        c.World = null;
        EndContactsOf(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b.World == this) { return; }
        b.World = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        _bodyEpoch++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.World != this) { return; }
        RemoveAt(_bodies, b.ListIndex, static (x, i) => x.ListIndex = i);
        b.ListIndex = -1;
        b.World = null;
        b.Colliders.Clear();
        _bodyEpoch++;
    }

    /// <summary>Swap-removes, keeping each moved item's index in step.</summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Rebuilds the world box when the node moved or the shape changed; true when it did.</summary>
    internal static bool EnsureBox(Collider c)
    {
        int v = c.transform.Version;
        if (v == c.SeenVersion && !c.ShapeDirty) { return false; }
        c.Box = c.ComputeBox();
        c.Aabb = c.Box.ToBounds();
        c.SeenVersion = v;
        c.ShapeDirty = false;
        return true;
    }

    /// <summary>The body on this node or the nearest parent.</summary>
    internal static Rigidbody? FindBody(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed) { return rb; }
            }
        }
        return null;
    }

    private static bool IsDynamic(Rigidbody? b) => b is not null && !b.isKinematic;

    /// <summary>World box around the active, enabled colliders of a body (its subtree, down to nested bodies).</summary>
    internal static Bounds BoundsOf(Rigidbody body, out bool any)
    {
        var result = default(Bounds);
        any = false;
        Accumulate(body.Node, body, ref result, ref any);
        return result;
    }

    private static void Accumulate(Node node, Rigidbody body, ref Bounds result, ref bool any)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Rigidbody other && other != body && !other.IsDestroyed) { return; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider col && col.isActiveAndEnabled)
            {
                var b = col.bounds;
                if (any) { result.Encapsulate(b); } else { result = b; any = true; }
            }
        }
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++) { Accumulate(t.GetChild(i).Node, body, ref result, ref any); }
    }

    /// <summary>Diagonal inertia of a solid box the size of the body's colliders (a unit cube when it has none).</summary>
    internal static Vector3 InertiaOf(Rigidbody body)
    {
        var b = BoundsOf(body, out bool any);
        var s = any ? b.size : Vector3.One;
        var sq = s * s;
        var inertia = body.mass / 12f * new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y);
        return Vector3.Max(inertia, new Vector3(1e-6f));
    }
}
