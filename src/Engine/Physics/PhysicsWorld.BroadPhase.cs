namespace DigitRun.Engine;

public sealed partial class PhysicsWorld
{
    // Colliders ordered by the low z of their world box. The order barely changes between steps, so an
    // insertion sort keeps it in about linear time.
    private readonly List<Collider> _sorted = new();
    private readonly List<(Collider A, Collider B)> _candidates = new();

    /// <summary>Rebuilds world boxes of colliders that moved, finds each collider's body again when the
    /// hierarchy or the set of bodies changed, and lists each body's colliders.</summary>
    private void RefreshColliders()
    {
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].Colliders.Clear(); }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            bool moved = EnsureBox(c);
            if (moved || c.BodyEpoch != _bodyEpoch)
            {
                var rb = FindBody(c.Node);
                c.Body = rb is { World: not null } ? rb : null;
                c.BodyEpoch = _bodyEpoch;
            }
            c.Body?.Colliders.Add(c);
        }
    }

    /// <summary>Lists pairs whose boxes come within <see cref="contactOffset"/> and that could matter: at least one
    /// side has a body, they are not parts of the same body, their layers collide, and a solid pair has a dynamic side.</summary>
    private void SortAndSweep()
    {
        var s = _sorted;
        int n = s.Count;
        for (int i = 1; i < n; i++)
        {
            var c = s[i];
            float key = c.Aabb.center.Z - c.Aabb.extents.Z;
            int j = i - 1;
            while (j >= 0 && s[j].Aabb.center.Z - s[j].Aabb.extents.Z > key)
            {
                s[j + 1] = s[j];
                j--;
            }
            s[j + 1] = c;
        }

        _candidates.Clear();
        float tol = contactOffset;
        for (int i = 0; i < n; i++)
        {
            var a = s[i];
            var ab = a.Aabb;
            float maxZ = ab.center.Z + ab.extents.Z + tol;
            for (int j = i + 1; j < n; j++)
            {
                var b = s[j];
                var bb = b.Aabb;
                if (bb.center.Z - bb.extents.Z > maxZ) { break; }
                if (a.Body is null && b.Body is null) { continue; }
                if (a.Body == b.Body) { continue; }
                if (MathF.Abs(ab.center.X - bb.center.X) > ab.extents.X + bb.extents.X + tol) { continue; }
                if (MathF.Abs(ab.center.Y - bb.center.Y) > ab.extents.Y + bb.extents.Y + tol) { continue; }
                if (!a.isTrigger && !b.isTrigger && !IsDynamic(a.Body) && !IsDynamic(b.Body)) { continue; }
                if (!LayersCollide(a.Node.layer, b.Node.layer)) { continue; }
                _candidates.Add((a, b));
            }
        }
    }
}
