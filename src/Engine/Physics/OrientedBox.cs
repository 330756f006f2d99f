using System.Numerics;

namespace DigitRun.Engine;

/// <summary>A box in world space: centre, three unit axes and half extents along them. The geometry behind
/// contacts (separating-axis test), push-out and ray casts.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>Builds the world box of a local box (centre, size) under a local-to-world matrix (row vectors).</summary>
    public static OrientedBox FromLocal(Vector3 localCenter, Vector3 localSize, in Matrix4x4 m)
    {
        var box = new OrientedBox { Center = Vector3.Transform(localCenter, m) };
        var half = Vector3.Abs(localSize) * 0.5f;
        box.AxisX = UnitAxis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, ref half.X);
        box.AxisY = UnitAxis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, ref half.Y);
        box.AxisZ = UnitAxis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, ref half.Z);
        box.Half = half;
        return box;
    }

    public static OrientedBox FromCenter(Vector3 center, Vector3 halfExtents, Quaternion rotation) => new()
    {
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = Vector3.Abs(halfExtents),
    };

    private static Vector3 UnitAxis(Vector3 scaledAxis, Vector3 fallback, ref float half)
    {
        float len = scaledAxis.Length();
        if (len < 1e-12f) { half = 0; return fallback; }
        half *= len;
        return scaledAxis / len;
    }

    /// <summary>The smallest world axis-aligned box holding this box.</summary>
    public readonly Bounds ToBounds()
    {
        var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        return new Bounds { center = Center, extents = e };
    }

    /// <summary>Radius of the box's projection on a unit axis.</summary>
    public readonly float Project(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(AxisX, axis)) * Half.X + MathF.Abs(Vector3.Dot(AxisY, axis)) * Half.Y + MathF.Abs(Vector3.Dot(AxisZ, axis)) * Half.Z;

    public readonly bool Contains(Vector3 p)
    {
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y
            && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z;
    }

    /// <summary>True when the boxes overlap or lie within <paramref name="tolerance"/> of each other (separating-axis test, 15 axes).</summary>
    public static bool Overlaps(in OrientedBox a, in OrientedBox b, float tolerance) =>
        Penetration(a, b, tolerance, Vector3.Zero, 0f, out _, out _);

    /// <summary>
    /// Separating-axis test that also finds how to push <paramref name="a"/> out of <paramref name="b"/>: the unit
    /// <paramref name="normal"/> (from b towards a) and <paramref name="depth"/> of the least-penetration axis.
    /// Returns false when some axis separates them by more than <paramref name="tolerance"/>. When a face axis of b
    /// close to <paramref name="preferred"/> needs at most <paramref name="preferredSlack"/>, that axis wins: a box
    /// running over the seam between two road pieces is lifted, not stopped by the next piece's front face.
    /// </summary>
    public static bool Penetration(in OrientedBox a, in OrientedBox b, float tolerance, Vector3 preferred, float preferredSlack,
        out Vector3 normal, out float depth)
    {
        var t = b.Center - a.Center;
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        var prefNormal = Vector3.Zero;
        float prefDepth = float.MaxValue;

        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            if (!TestAxis(a, b, axis, t, tolerance, ref normal, ref depth, out var n, out var d)) { return false; }
            if (i >= 3 && preferredSlack > 0 && Vector3.Dot(n, preferred) > 0.7f && d < prefDepth) { prefDepth = d; prefNormal = n; }
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.LengthSquared();
                if (len < 1e-6f) { continue; }
                axis /= MathF.Sqrt(len);
                if (!TestAxis(a, b, axis, t, tolerance, ref normal, ref depth, out _, out _)) { return false; }
            }
        }
        if (prefDepth <= preferredSlack && prefDepth < float.MaxValue) { normal = prefNormal; depth = prefDepth; }
        return true;
    }

    private static bool TestAxis(in OrientedBox a, in OrientedBox b, Vector3 axis, Vector3 t, float tolerance,
        ref Vector3 bestNormal, ref float bestDepth, out Vector3 n, out float overlap)
    {
        float dist = Vector3.Dot(t, axis);
        overlap = a.Project(axis) + b.Project(axis) - MathF.Abs(dist);
        n = dist > 0 ? -axis : axis;
        if (overlap < -tolerance) { return false; }
        if (overlap < bestDepth) { bestDepth = overlap; bestNormal = n; }
        return true;
    }

    /// <summary>Ray (unit direction) against the box. A ray starting inside the box does not hit it.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var rel = origin - Center;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            float o = Vector3.Dot(rel, axis);
            float d = Vector3.Dot(dir, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > h) { return false; }
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            var n = -axis;
            if (t1 > t2) { (t1, t2) = (t2, t1); n = axis; }
            if (t1 > tEnter) { tEnter = t1; normal = n; }
            if (t2 < tExit) { tExit = t2; }
            if (tEnter > tExit) { return false; }
        }
        if (tEnter < 0 || tEnter > maxDistance) { return false; }
        distance = tEnter;
        return true;
    }
}
