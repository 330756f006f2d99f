using System.Numerics;
using System.Runtime.CompilerServices;

namespace DigitRun.Engine;

/// <summary>
/// A 64-bit running hash of what a frame shows, fed value by value (no allocation). Two frames that feed the same
/// values in the same order get the same hash; any value that differs changes it (up to the odd 64-bit collision).
/// </summary>
public struct FrameHash
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _h;

    public FrameHash() { _h = 0xCBF29CE484222325UL; }

    public readonly ulong Value => _h;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ulong v)
    {
        // Each value mixes in whole, then the state is stirred, so a change in any bit reaches every bit.
        _h = (_h ^ v) * Prime;
        _h ^= _h >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    public void Add(RectF r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
    /// <summary>An object by identity (two equal but distinct objects differ).</summary>
    public void AddIdentity(object? o) => Add(o is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o) + 3);
    public void Add(string? s) { if (s is null) { Add(0UL); } else { Add(s.AsSpan()); } }

    public void Add(ReadOnlySpan<char> text)
    {
        Add(text.Length);
        for (int i = 0; i < text.Length; i++) { Add((ulong)text[i]); }
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}
