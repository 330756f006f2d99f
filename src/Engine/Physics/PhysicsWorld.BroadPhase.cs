namespace DigitRun.Engine;

public sealed partial class PhysicsWorld
{
    // Colliders ordered by the low z of their world box. The order barely changes between steps, so an
    // insertion sort keeps it in about linear time.
    private readonly List<Collider> _sorted = new();
    private readonly List<(Collider A, Collider B)> _candidates = new();
    // Pairs found this step with their place in the sweep's order (see SortAndSweep).
    private readonly List<FoundPair> _found = new();
    private readonly List<Collider> _active = new();
    private readonly List<Collider> _longPassive = new();
    private static readonly Comparison<FoundPair> BySweepOrder = static (x, y) => x.Order.CompareTo(y.Order);

    /// <summary>A passive collider longer than this along z is checked against each active one directly, so the
    /// window an active collider looks back through stays as short as the ordinary objects.</summary>
    private const float LongPassiveZ = 20f;

    private readonly record struct FoundPair(long Order, Collider A, Collider B);

    /// <summary>Colliders the last step's broad phase looked at in pairs (each pair counted once): the work that
    /// grows with crowding. Passive colliders (no listener, not dynamic) are never looked at against each other.</summary>
    public int BroadPhasePairVisits { get; private set; }
    /// <summary>Pair every collider with every other whose box it meets, as if each heard contacts (for comparisons in
    /// tests: the contacts that are heard come out the same either way).</summary>
    internal bool PairEveryCollider;
    /// <summary>Candidate pairs the last step's broad phase found.</summary>
    public int CandidateCount => _candidates.Count;

    /// <summary>Rebuilds world boxes of colliders that moved, finds each collider's body again when the
    /// hierarchy or the set of bodies changed, lists each body's colliders, and notes which colliders can hear contacts.</summary>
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
            RefreshHearing(c);
        }
    }

    /// <summary>
    /// Lists pairs whose boxes come within <see cref="contactOffset"/> and that could matter: at least one side has a
    /// body, they are not parts of the same body, their layers collide, and a solid pair has a dynamic side.
    /// A pair matters only when a side is active: it is dynamic (the solver pushes it) or a component on its node or
    /// its body's node hears contacts. Two passive colliders (numbers, blades, walls, road pieces: whether they move or
    /// not) would only make contacts nobody hears, so they are never paired, and a crowd of them stacked on one spot
    /// costs what the same crowd spread out does. Each active collider looks forward along the sorted list to the end
    /// of its box, and back through a window as long as the longest ordinary passive box; the few long passive boxes are
    /// checked against it directly. The pairs then go into the order a sweep of the sorted list visits them (by the
    /// lower, then the higher place), so contacts are found, solved and reported in the same order as before.
    /// </summary>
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

        _active.Clear();
        _longPassive.Clear();
        float longestShort = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = s[i];
            c.SortIndex = i;
            c.Active = c.Hears || IsDynamic(c.Body) || PairEveryCollider;
            float length = 2f * c.Aabb.extents.Z;
            c.LongPassive = !c.Active && length > LongPassiveZ;
            if (c.Active) { _active.Add(c); }
            else if (c.LongPassive) { _longPassive.Add(c); }
            else if (length > longestShort) { longestShort = length; }
        }

        _found.Clear();
        int visits = 0;
        float tol = contactOffset;
        for (int k = 0; k < _active.Count; k++)
        {
            var a = _active[k];
            int i = a.SortIndex;
            var ab = a.Aabb;
            float minZ = ab.center.Z - ab.extents.Z;
            float maxZ = ab.center.Z + ab.extents.Z + tol;
            // Forward: everything that starts within this box (active or passive); an active pair is found once, here,
            // from its lower member.
            for (int j = i + 1; j < n; j++)
            {
                var b = s[j];
                if (b.Aabb.center.Z - b.Aabb.extents.Z > maxZ) { break; }
                visits++;
                Consider(a, b, i, j);
            }
            // Back: ordinary passive boxes that start before this one and may reach into it.
            // (A thousandth of slack for rounding between a box's length and its ends; the z test below is exact.)
            float from = minZ - longestShort - tol - 1e-3f;
            for (int j = i - 1; j >= 0; j--)
            {
                var b = s[j];
                var bb = b.Aabb;
                if (bb.center.Z - bb.extents.Z < from) { break; }
                if (b.Active || b.LongPassive) { continue; }
                visits++;
                if (minZ > bb.center.Z + bb.extents.Z + tol) { continue; }
                Consider(b, a, j, i);
            }
            for (int j = 0; j < _longPassive.Count; j++)
            {
                var b = _longPassive[j];
                if (b.SortIndex > i) { continue; }
                visits++;
                var bb = b.Aabb;
                if (minZ > bb.center.Z + bb.extents.Z + tol) { continue; }
                Consider(b, a, b.SortIndex, i);
            }
        }
        BroadPhasePairVisits = visits;

        if (_found.Count > 1) { _found.Sort(BySweepOrder); }
        _candidates.Clear();
        for (int i = 0; i < _found.Count; i++) { _candidates.Add((_found[i].A, _found[i].B)); }
    }

    /// <summary>The pair tests of the sweep, for a pair whose boxes overlap along z (<paramref name="a"/> first in the sorted list).</summary>
    private void Consider(Collider a, Collider b, int lower, int higher)
    {
        var ab = a.Aabb;
        var bb = b.Aabb;
        float tol = contactOffset;
        if (a.Body is null && b.Body is null) { return; }
        if (a.Body == b.Body) { return; }
        if (MathF.Abs(ab.center.X - bb.center.X) > ab.extents.X + bb.extents.X + tol) { return; }
        if (MathF.Abs(ab.center.Y - bb.center.Y) > ab.extents.Y + bb.extents.Y + tol) { return; }
        if (!a.isTrigger && !b.isTrigger && !IsDynamic(a.Body) && !IsDynamic(b.Body)) { return; }
        if (!LayersCollide(a.Node.layer, b.Node.layer)) { return; }
        _found.Add(new FoundPair(((long)lower << 32) | (uint)higher, a, b));
    }

    /// <summary>Whether a component on the collider's node or on its body's node has a contact hook; looked at again
    /// only when either node's components (or the body) changed.</summary>
    private static void RefreshHearing(Collider c)
    {
        var node = c.Node;
        var bodyNode = c.Body?.NodeOrNull;
        int nodeVersion = node.SubtreeVersion;
        int bodyVersion = bodyNode?.SubtreeVersion ?? 0;
        if (c.HearingNode == node && c.HearingBodyNode == bodyNode && c.HearingNodeVersion == nodeVersion && c.HearingBodyVersion == bodyVersion)
        {
            return;
        }
        c.HearingNode = node;
        c.HearingBodyNode = bodyNode;
        c.HearingNodeVersion = nodeVersion;
        c.HearingBodyVersion = bodyVersion;
        c.Hears = ContactHooks.AnyOn(node) || (bodyNode is not null && bodyNode != node && ContactHooks.AnyOn(bodyNode));
    }
}
