/*
 * Moves bodies by their velocity and pushes dynamic ones out of solid boxes. FixedStep runs
 * IntegrateBodies first, then refreshes the boxes and collects candidate pairs, which
 * SolveContacts needs, and ends the movement with ApplyPositionConstraints. StepStartPosition
 * links the first and last of these: it is recorded before integration and restored on frozen axes
 * afterwards. Moves made after the refresh go through TranslateBody, which keeps nodes and world
 * boxes in agreement for the contact search that follows.
 */
using System.Numerics;

namespace DigitRun.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<SolverPair> _solverPairs = new();
    // Deeper than rounding noise: a box just pushed out is not pushed again by every later pass.
    private const float PushEpsilon = 1e-5f;

    /// <summary>A candidate pair where a dynamic body's solid box meets a static or kinematic solid box.</summary>
    private readonly record struct SolverPair(Collider Dynamic, Collider Solid);

    /// <summary>Applies pending moves, then moves every awake dynamic body by its velocity, spin, forces and gravity.</summary>
    private void IntegrateBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.transform;
            // Pending moves come before the kinematic and sleep check, since kinematic bodies move
            // this way too. StepStartPosition is read after them, so a frozen axis keeps the
            // requested target.
            if (b.HasPendingRotation) { t.rotation = b.PendingRotation; b.HasPendingRotation = false; }
            if (b.HasPendingPosition) { t.position = b.PendingPosition; b.HasPendingPosition = false; }
            b.StepStartPosition = t.position;
            // Sums are dropped here as well, so a force added before Sleep or a switch to
            // kinematic does not act later.
            if (b.isKinematic || b.Sleeping) { ClearForces(b); continue; }

            // Only ForceSum is divided by mass. Velocity is updated before position: from rest
            // with dt 0.02 and default gravity, v.Y becomes -0.1962 and the body drops 0.003924.
            var v = b.velocity + (b.AccelerationSum + b.ForceSum / b.mass + (b.useGravity ? gravity : Vector3.Zero)) * dt;
            // The clamp makes heavy drag stop the body instead of reversing it: drag 60 at dt 0.02
            // gives -0.2, taken as 0.
            v *= MathF.Max(0f, 1f - b.drag * dt);
            v = Freeze(v, b.constraints, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
            // AddTorque has already divided TorqueSum by the inertia, so both sums are angular
            // accelerations.
            var w = b.angularVelocity + (b.TorqueSum + b.AngularAccelerationSum) * dt;
            w *= MathF.Max(0f, 1f - b.angularDrag * dt);
            w = Freeze(w, b.constraints, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
            float spin = w.Length();
            // Scaling the whole vector keeps the spin axis: 14 rad/s with a limit of 7 halves w.
            if (spin > b.maxAngularVelocity && spin > 0) { w *= b.maxAngularVelocity / spin; spin = b.maxAngularVelocity; }
            b.SetVelocityRaw(v);
            b.SetAngularVelocityRaw(w);
            ClearForces(b);

            var pos = b.StepStartPosition + v * dt;
            // Skipping tiny turns also keeps w / spin from dividing by zero. The new turn
            // multiplies q from the left because w is about world axes.
            if (spin * dt > 1e-7f)
            {
                var q = t.rotation;
                var turned = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * q);
                if (b.centerOfMass != Vector3.Zero)
                {
                    // Turn about the centre of mass, not the node's origin.
                    var com = pos + Vector3.Transform(b.centerOfMass, q);
                    // With the centre at (0,1,0) and a half turn about z, the offset becomes
                    // (0,-1,0), so the node moves up 2 and the centre stays put.
                    pos = com - Vector3.Transform(b.centerOfMass, turned);
                }
                t.rotation = turned;
            }
            if (pos != b.StepStartPosition) { t.position = pos; }
        }
    }

    private static void ClearForces(Rigidbody b)
    {
        b.ForceSum = b.AccelerationSum = b.TorqueSum = b.AngularAccelerationSum = Vector3.Zero;
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        if ((c & x) != 0) { v.X = 0; }
        if ((c & y) != 0) { v.Y = 0; }
        if ((c & z) != 0) { v.Z = 0; }
        return v;
    }

    /// <summary>Pushes dynamic bodies out of static and kinematic solid boxes along the least-penetration axis,
    /// removes the velocity into the surface and takes a little of the sliding velocity.</summary>
    private void SolveContacts()
    {
        _solverPairs.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (a, b) = _candidates[i];
            if (a.isTrigger || b.isTrigger) { continue; }
            // The body to be moved goes first. A collider without a body counts as static; pairs
            // of two dynamic bodies match neither branch and get no push.
            if (IsAwakeDynamic(a.Body) && !IsDynamic(b.Body)) { _solverPairs.Add(new SolverPair(a, b)); }
            else if (IsAwakeDynamic(b.Body) && !IsDynamic(a.Body)) { _solverPairs.Add(new SolverPair(b, a)); }
        }
        if (_solverPairs.Count == 0) { return; }

        // Without gravity there is no direction to normalize, so world up stands in.
        var up = gravity.LengthSquared() > 1e-12f ? Vector3.Normalize(-gravity) : Vector3.UnitY;
        for (int iteration = 0; iteration < solverIterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < _solverPairs.Count; i++)
            {
                var (dyn, solid) = _solverPairs[i];
                // Depth is measured afresh on each pass, because a push out of one box can drive
                // the body into another. A pass without pushes ends the loop early.
                if (!OrientedBox.Penetration(dyn.Box, solid.Box, 0f, up, seamTolerance, out var normal, out float depth) || depth <= PushEpsilon)
                {
                    continue;
                }
                var body = dyn.Body!;
                TranslateBody(body, normal * depth);
                RemoveApproach(body, normal);
                pushed = true;
            }
            if (!pushed) { break; }
        }
    }

    private static bool IsAwakeDynamic(Rigidbody? b) => b is not null && !b.isKinematic && !b.Sleeping;

    /// <summary>Moves a body and shifts its colliders' world boxes with it (a shift needs no rebuild).</summary>
    private static void TranslateBody(Rigidbody body, Vector3 delta)
    {
        var t = body.transform;
        var list = body.Colliders;
        t.position += delta;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The boxes must be current before the shift, as only the delta is added. Version is
            // read after the node has moved, so EnsureBox takes the shifted box as up to date.
            c.Box.Center += delta;
            c.Aabb.center += delta;
            c.SeenVersion = c.transform.Version;
        }
    }

    private void RemoveApproach(Rigidbody body, Vector3 normal)
    {
        var v = body.velocity;
        float vn = Vector3.Dot(v, normal);
        // Negative vn means moving into the surface. For v (3,-2,0), normal (0,1,0) and friction
        // 0.1, vn is -2, the fall is removed and the slide loses 0.2, leaving (2.8,0,0).
        if (vn < 0f)
        {
            v -= normal * vn;
            var tangent = v - normal * Vector3.Dot(v, normal);
            float slide = tangent.Length();
            float drop = friction * -vn;
            // A slide no larger than the drop is cancelled outright, so friction cannot reverse it
            // and a zero slide is not divided by.
            v -= slide <= drop ? tangent : tangent * (drop / slide);
            body.SetVelocityRaw(v);
        }
        // Applies on every push, even when the body is already separating: two pushes at 0.1 leave
        // 0.81 of the spin.
        body.SetAngularVelocityRaw(body.angularVelocity * (1f - contactSpinDamping));
    }

    /// <summary>Puts frozen position axes back where the step started (after pending moves).</summary>
    private void ApplyPositionConstraints()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if ((b.constraints & RigidbodyConstraints.FreezePosition) == 0 || b.isKinematic) { continue; }
            var p = b.transform.position;
            var s = b.StepStartPosition;
            var fixedPos = new Vector3(
                (b.constraints & RigidbodyConstraints.FreezePositionX) != 0 ? s.X : p.X,
                (b.constraints & RigidbodyConstraints.FreezePositionY) != 0 ? s.Y : p.Y,
                (b.constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? s.Z : p.Z);
            // Zeroed velocity alone does not hold an axis, since push-outs and turning about an
            // offset centre of mass also shift the node.
            if (fixedPos != p) { TranslateBody(b, fixedPos - p); }
        }
    }
}
