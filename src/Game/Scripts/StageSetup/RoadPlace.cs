using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Where a world point stands in road units: how far along the main road it is and how far across it (along the
/// road's right). On a road that never turns these are its z and x.
/// </summary>
public static class RoadPlace
{
    /// <summary>The point's distance along <paramref name="road"/> and its offset across it.</summary>
    public static (float along, float across) Of(SplinePath road, Vector3 point)
    {
        var frame = Frame(road, point);
        return frame.Place(point);
    }

    /// <summary>
    /// Half a collider's extent along a unit direction (the road's right: how far it reaches across the road), of its
    /// own turned box when it is a box, so a box turned with a bend measures its width, not the world box around it.
    /// </summary>
    public static float Reach(Collider collider, Vector3 direction)
    {
        if (collider is BoxCollider box)
        {
            var t = box.transform;
            var half = Vector3.Abs(box.size * t.lossyScale) * 0.5f;
            var q = t.rotation;
            return MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, q), direction)) * half.X
                + MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), direction)) * half.Y
                + MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, q), direction)) * half.Z;
        }
        var e = collider.bounds.extents;
        return MathF.Abs(direction.X) * e.X + MathF.Abs(direction.Y) * e.Y + MathF.Abs(direction.Z) * e.Z;
    }

    /// <summary>The road's frame nearest <paramref name="point"/>: for placing that point and others close to it.</summary>
    public static RoadFrame Frame(SplinePath road, Vector3 point)
    {
        var sample = road.Project(point);
        return new RoadFrame(road.DistanceAtPercent(sample.percent), sample.position, sample.forward, sample.right);
    }
}

/// <summary>The road at one point: its distance along the road, its middle there and its directions.</summary>
public readonly record struct RoadFrame(float Along, Vector3 Middle, Vector3 Forward, Vector3 Right)
{
    /// <summary>A point near this frame in road units: along (past the frame's point along its forward) and across.</summary>
    public (float along, float across) Place(Vector3 point)
    {
        var d = point - Middle;
        var flat = new Vector3(Forward.X, 0, Forward.Z);
        float length = flat.Length();
        flat = length > 1e-6f ? flat / length : Vector3.UnitZ;
        return (Along + Vector3.Dot(d, flat), Vector3.Dot(d, Right));
    }
}
