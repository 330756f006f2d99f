/*
 * Answers ray and box queries by testing the registered colliders one by one, in list order. Each
 * candidate must first pass the layer and trigger filter, then EnsureBox brings its world box up
 * to date, so a node moved since the last step is tested where it is now. Raycast keeps a running
 * best and needs no buffer. The other queries go through a collector that refills a shared list,
 * and copy the result out before returning, because the next query of that kind overwrites the
 * list.
 */
using System.Numerics;

namespace DigitRun.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> _hitBuffer = new();
    private readonly List<Collider> _overlapBuffer = new();
    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) => x.distance.CompareTo(y.distance);

    /// <summary>
    /// UseGlobal defers to queriesHitTriggers; values other than Collide and UseGlobal leave
    /// triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// Layer 3 tests mask bit 8. Masking with 31 keeps the shift in range, so layer 33 would test
    /// the bit of layer 1.
    /// </summary>
    private static bool Passes(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << (c.Node.layer & 31))) != 0 && (triggers || !c.isTrigger);

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/>. Boxes holding the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison also rejects a NaN distance, which "maxDistance < 0" would let
        // through. Zero is accepted.
        if (len < 1e-12f || !(maxDistance >= 0)) { return false; }
        // With a unit direction, d is a world distance: (0,0,10) and (0,0,1) give the same hits.
        var dir = direction / len;
        bool triggers = HitsTriggers(queryTriggerInteraction);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask, triggers)) { continue; }
            EnsureBox(c);
            // The best distance so far is the limit for later boxes. Hits at 7, 4 and 4 keep the
            // first 4, since a tie does not replace it; !found lets a first hit at exactly
            // maxDistance count.
            if (c.Box.Raycast(origin, dir, best, out float d, out var n) && (!found || d < best))
            {
                found = true;
                best = d;
                hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, collider = c };
            }
        }
        return found;
    }

    /// <summary>Every collider on the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return _hitBuffer.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array (nearest first); returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // The buffer is already sorted, so a short array gets the nearest hits: 2 slots for 5 hits
        // receive the closest 2. Slots past the returned count keep their old contents.
        int n = Math.Min(results.Length, _hitBuffer.Count);
        _hitBuffer.CopyTo(0, results, 0, n);
        return n;
    }

    private void CollectHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Cleared before the early return, so a rejected ray yields no hits rather than those of
        // the previous query.
        _hitBuffer.Clear();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0)) { return; }
        var dir = direction / len;
        bool triggers = HitsTriggers(q);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask, triggers)) { continue; }
            EnsureBox(c);
            if (c.Box.Raycast(origin, dir, maxDistance, out float d, out var n))
            {
                _hitBuffer.Add(new RaycastHit { point = origin + dir * d, normal = n, distance = d, collider = c });
            }
        }
        // List.Sort is not stable, so hits at equal distance may come out in either order.
        _hitBuffer.Sort(ByDistance);
    }

    /// <summary>Colliders overlapping (or touching) a box given by its centre, half extents and rotation.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return _overlapBuffer.ToArray();
    }

    /// <summary>Like <see cref="OverlapBox"/> into a caller's array; returns how many were written.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        // Overlaps are unsorted, so a short array holds the first ones in collider list order, not
        // the closest.
        int n = Math.Min(results.Length, _overlapBuffer.Count);
        _overlapBuffer.CopyTo(0, results, 0, n);
        return n;
    }

    private void CollectOverlaps(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        _overlapBuffer.Clear();
        var box = OrientedBox.FromCenter(center, halfExtents, Quaternion.Normalize(orientation));
        var aabb = box.ToBounds();
        bool triggers = HitsTriggers(q);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask, triggers)) { continue; }
            EnsureBox(c);
            // The cheap axis-aligned test rejects distant boxes before the costlier oriented one.
            // Both read boxes that EnsureBox has just refreshed.
            if (c.Aabb.Intersects(aabb) && OrientedBox.Overlaps(box, c.Box, 0f)) { _overlapBuffer.Add(c); }
        }
    }
}
