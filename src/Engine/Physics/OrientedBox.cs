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
        // The classic form: b's axes expressed in a's frame (r), so each of the 15 axes costs a few products.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> ha = stackalloc float[3];
        Span<float> hb = stackalloc float[3];
        Span<float> ta = stackalloc float[3];
        ha[0] = a.Half.X; ha[1] = a.Half.Y; ha[2] = a.Half.Z;
        hb[0] = b.Half.X; hb[1] = b.Half.Y; hb[2] = b.Half.Z;
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            ta[i] = Vector3.Dot(t, ai);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }

        normal = Vector3.UnitY;
        depth = float.MaxValue;
        var prefNormal = Vector3.Zero;
        float prefDepth = float.MaxValue;

        for (int i = 0; i < 3; i++)
        {
            float rb = hb[0] * ar[i * 3] + hb[1] * ar[i * 3 + 1] + hb[2] * ar[i * 3 + 2];
            float dist = ta[i];
            float overlap = ha[i] + rb - MathF.Abs(dist);
            if (overlap < -tolerance) { return false; }
            if (overlap < depth) { depth = overlap; normal = dist > 0 ? -a.Axis(i) : a.Axis(i); }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * ar[j] + ha[1] * ar[3 + j] + ha[2] * ar[6 + j];
            float dist = ta[0] * r[j] + ta[1] * r[3 + j] + ta[2] * r[6 + j];
            float overlap = ra + hb[j] - MathF.Abs(dist);
            if (overlap < -tolerance) { return false; }
            var n = dist > 0 ? -b.Axis(j) : b.Axis(j);
            if (overlap < depth) { depth = overlap; normal = n; }
            if (preferredSlack > 0 && overlap < prefDepth && Vector3.Dot(n, preferred) > 0.7f) { prefDepth = overlap; prefNormal = n; }
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                float len = 1f - r[i * 3 + j] * r[i * 3 + j];
                if (len < 1e-6f) { continue; } // parallel edges: the face axes already decide
                len = MathF.Sqrt(len);
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * ar[i2 * 3 + j] + ha[i2] * ar[i1 * 3 + j];
                float rb = hb[j1] * ar[i * 3 + j2] + hb[j2] * ar[i * 3 + j1];
                float dist = ta[i2] * r[i1 * 3 + j] - ta[i1] * r[i2 * 3 + j];
                float overlap = (ra + rb - MathF.Abs(dist)) / len;
                if (overlap < -tolerance) { return false; }
                if (overlap < depth)
                {
                    var axis = Vector3.Cross(a.Axis(i), b.Axis(j)) / len;
                    depth = overlap;
                    normal = dist > 0 ? -axis : axis;
                }
            }
        }
        if (prefDepth <= preferredSlack) { normal = prefNormal; depth = prefDepth; }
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
