using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A physical body: kinematic (moved by code through <see cref="MovePosition"/>, never pushed) or dynamic (moved by
/// gravity, forces, drag and contacts each fixed step). Its colliders are those on its node and below, down to any
/// nested body. A body only sleeps when told to (<see cref="Sleep"/>); forces, velocity changes and moves wake it.
/// </summary>
public class Rigidbody : Component
{
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;

    // Step state, owned by PhysicsWorld; reset on clone.
    internal PhysicsWorld? World;
    internal int ListIndex = -1;
    internal List<Collider> Colliders = new();
    internal Vector3 ForceSum, AccelerationSum, TorqueSum, AngularAccelerationSum;
    internal bool Sleeping;
    internal bool HasPendingPosition, HasPendingRotation;
    internal Vector3 PendingPosition;
    internal Quaternion PendingRotation = Quaternion.Identity;
    internal Vector3 StepStartPosition;

    /// <summary>Affected by gravity while dynamic.</summary>
    public bool useGravity = true;
    /// <summary>Linear drag: the velocity loses this fraction per second.</summary>
    public float drag;
    /// <summary>Angular drag: the spin loses this fraction per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Spin is clamped to this many radians per second.</summary>
    public float maxAngularVelocity = 7f;
    public RigidbodyConstraints constraints;
    /// <summary>Centre of mass relative to the node, in its local (unscaled) frame.</summary>
    public Vector3 centerOfMass;

    /// <summary>A kinematic body is moved only by code; contacts push dynamic bodies out of it.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) { return; }
            _isKinematic = value;
            if (!value) { Sleeping = false; }
        }
    }

    public float mass { get => _mass; set => _mass = MathF.Max(value, 1e-6f); }

    public Vector3 velocity { get => _velocity; set { _velocity = value; Sleeping = false; } }
    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 angularVelocity { get => _angularVelocity; set { _angularVelocity = value; Sleeping = false; } }

    /// <summary>World position of the node (setting it teleports the body).</summary>
    public Vector3 position { get => transform.position; set { transform.position = value; Sleeping = false; } }
    public Quaternion rotation { get => transform.rotation; set { transform.rotation = value; Sleeping = false; } }

    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(centerOfMass, transform.rotation);

    /// <summary>Moves the body there at the next physics step, before contacts are found.</summary>
    public void MovePosition(Vector3 target)
    {
        PendingPosition = target;
        HasPendingPosition = true;
        Sleeping = false;
    }

    /// <summary>Turns the body to this world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        PendingRotation = Quaternion.Normalize(target);
        HasPendingRotation = true;
        Sleeping = false;
    }

    /// <summary>Adds a force (see <see cref="ForceMode"/>); ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) { return; }
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; break;
            case ForceMode.Acceleration: AccelerationSum += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        Sleeping = false;
    }

    /// <summary>Adds a torque about world axes (radians, as <see cref="ForceMode"/> says); the inertia is the box of the body's colliders.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) { return; }
        var inertia = PhysicsWorld.InertiaOf(this);
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque / inertia; break;
            case ForceMode.Acceleration: AngularAccelerationSum += torque; break;
            case ForceMode.Impulse: _angularVelocity += torque / inertia; break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
        Sleeping = false;
    }

    /// <summary>Adds a force at a world point: the linear part, plus the spin from its lever arm about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var torque = Vector3.Cross(point - worldCenterOfMass, force);
        if (torque.LengthSquared() <= 0) { return; }
        switch (mode)
        {
            case ForceMode.Force: AddTorque(torque, ForceMode.Force); break;
            case ForceMode.Impulse: AddTorque(torque, ForceMode.Impulse); break;
            // Mass-free modes: the linear part ignored mass, so the lever acts as if on a unit of mass per kilogram.
            case ForceMode.Acceleration: AddTorque(torque * _mass, ForceMode.Force); break;
            case ForceMode.VelocityChange: AddTorque(torque * _mass, ForceMode.Impulse); break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with <paramref name="explosionForce"/> at the centre,
    /// falling off linearly to nothing at <paramref name="explosionRadius"/> (no push beyond it; a radius of 0 means no
    /// falloff). The push acts at the body's point nearest the blast, so off-centre bodies also spin. The direction is
    /// taken from the blast moved down by <paramref name="upwardsModifier"/>, which lifts bodies upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) { return; }
        var com = worldCenterOfMass;
        float dist = Vector3.Distance(com, explosionPosition);
        if (explosionRadius > 0 && dist > explosionRadius) { return; }
        float falloff = explosionRadius > 0 ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = com - from;
        dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitY;
        var force = dir * (explosionForce * falloff);
        var point = PhysicsWorld.BoundsOf(this, out var any) is var b && any ? b.ClosestPoint(explosionPosition) : com;
        AddForceAtPosition(force, point, mode);
    }

    /// <summary>Puts the centre of mass back at the middle of the body's colliders.</summary>
    public void ResetCenterOfMass()
    {
        var b = PhysicsWorld.BoundsOf(this, out bool any);
        centerOfMass = any ? Vector3.Transform(b.center - transform.position, Quaternion.Inverse(transform.rotation)) : Vector3.Zero;
    }

    /// <summary>Stops the body and stops simulating it until something wakes it.</summary>
    public void Sleep()
    {
        Sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    public void WakeUp() => Sleeping = false;
    public bool IsSleeping() => Sleeping;

    internal void SetVelocityRaw(Vector3 v) => _velocity = v;
    internal void SetAngularVelocityRaw(Vector3 w) => _angularVelocity = w;

    public sealed override void OnEnable() => Node.Engine?.GetSystem<PhysicsWorld>().Register(this);
    public sealed override void OnDisable() => World?.Unregister(this);
    public sealed override void OnDestroy() => World?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        World = null;
        ListIndex = -1;
        Colliders = new List<Collider>();
        ForceSum = AccelerationSum = TorqueSum = AngularAccelerationSum = Vector3.Zero;
        HasPendingPosition = HasPendingRotation = false;
    }
}
