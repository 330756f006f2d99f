using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A frame's fingerprint taken apart: a hash and a place for each interface call and each renderer, beside one hash of
/// all the rest (window size, camera, sky, fog, lights, quality, outlines, particles). Two of them, the frame on screen
/// and the next one, tell where a gentle change (a breathing button, an idle animation) changed the picture
/// (<see cref="ChangedArea"/>), so the window can draw that part again instead of the whole frame.
/// Filled by <see cref="FrameFingerprint.Of"/>; the lists are reused, so filling one allocates nothing once grown.
/// </summary>
public sealed class FrameParts
{
    /// <summary>Where a renderer draws: nothing (no mesh), in the main camera's view, or somewhere the parts cannot place (a model view's subject, drawn inside the interface).</summary>
    internal enum Place : byte { Nothing, View, Elsewhere }

    /// <summary>One renderer: its hash, and its mesh bounds and placement (by value: the mesh may change in place).</summary>
    internal struct Piece
    {
        public ulong Hash;
        public Place Place;
        public Matrix4x4 World;
        public Vector3 Min, Max;
    }

    /// <summary>A change that covers more of the window than this share is drawn whole (the part would save little).</summary>
    public const float WholeShare = 0.6f;
    /// <summary>Pixels added around a changed area: smoothed edges and text outlines reach a little past the bounds measured.</summary>
    public const float Margin = 2f;

    internal readonly List<(ulong Hash, RectF Bounds)> Ui = new(256);
    internal readonly List<Piece> Renderers = new(256);
    internal ulong Rest;
    internal bool HasCamera;
    internal Matrix4x4 View, Projection;
    /// <summary>How much an outline grows the meshes it rims (1: no outline), the largest in the frame.</summary>
    internal float Grow = 1f;
    internal int Width, Height;
    /// <summary>False until filled, and for a frame drawn without a fingerprint (whatever follows it is drawn whole).</summary>
    public bool Filled { get; internal set; }

    internal void Clear()
    {
        Ui.Clear();
        Renderers.Clear();
        Rest = 0;
        HasCamera = false;
        Grow = 1f;
        Filled = false;
    }

    /// <summary>
    /// The window pixels in which <paramref name="next"/> shows something other than <paramref name="shown"/>: every
    /// interface call and renderer whose hash changed, where it was and where it is now, grown by <see cref="Margin"/>
    /// and cut to the window. Null when the frame must be drawn whole: either is not filled, anything but the calls and
    /// renderers changed (window size, camera, sky, lights, quality, outlines, particles), their number changed, a
    /// change cannot be placed (a renderer reaching behind the eye, a model view's subject), or the area would be more
    /// than <see cref="WholeShare"/> of the window. An empty rectangle: what changed is outside the window.
    /// </summary>
    public static RectF? ChangedArea(FrameParts shown, FrameParts next)
    {
        if (!shown.Filled || !next.Filled || shown.Rest != next.Rest || shown.Width != next.Width || shown.Height != next.Height) { return null; }
        if (shown.Ui.Count != next.Ui.Count || shown.Renderers.Count != next.Renderers.Count) { return null; }
        if (shown.HasCamera != next.HasCamera || shown.View != next.View || shown.Projection != next.Projection || shown.Grow != next.Grow) { return null; }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool changed = false;
        void Include(RectF r)
        {
            if (r.width <= 0 || r.height <= 0) { return; }
            x0 = MathF.Min(x0, r.x); y0 = MathF.Min(y0, r.y);
            x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
        }
        for (int i = 0; i < next.Ui.Count; i++)
        {
            if (shown.Ui[i].Hash == next.Ui[i].Hash) { continue; }
            changed = true;
            Include(shown.Ui[i].Bounds);
            Include(next.Ui[i].Bounds);
        }
        for (int i = 0; i < next.Renderers.Count; i++)
        {
            var was = shown.Renderers[i];
            var now = next.Renderers[i];
            if (was.Hash == now.Hash) { continue; }
            changed = true;
            if (!TryPlace(was, next, out var before) || !TryPlace(now, next, out var after)) { return null; }
            Include(before);
            Include(after);
        }
        // A fingerprint that changed with no part changed is a change the parts do not know: all of it.
        if (!changed) { return null; }
        if (x1 < x0) { return new RectF(0, 0, 0, 0); }
        var area = new RectF(x0 - Margin, y0 - Margin, x1 - x0 + 2 * Margin, y1 - y0 + 2 * Margin).Intersect(new RectF(0, 0, next.Width, next.Height));
        // Whole pixels: a box that cuts a pixel in two would leave half of it to the old picture.
        float ax = MathF.Floor(area.x), ay = MathF.Floor(area.y);
        area = new RectF(ax, ay, MathF.Ceiling(area.xMax) - ax, MathF.Ceiling(area.yMax) - ay);
        if (area.width * area.height > WholeShare * next.Width * next.Height) { return null; }
        return area;
    }

    /// <summary>Where <paramref name="p"/> draws in <paramref name="frame"/> (an empty rectangle: nowhere); false when that cannot be told.</summary>
    private static bool TryPlace(in Piece p, FrameParts frame, out RectF bounds)
    {
        bounds = default;
        if (p.Place == Place.Nothing) { return true; }
        if (p.Place == Place.Elsewhere || !frame.HasCamera || ScreenBounds(p, frame) is not { } r) { return false; }
        bounds = r;
        return true;
    }

    private static RectF? ScreenBounds(in Piece p, FrameParts frame)
    {
        var min = p.Min;
        var max = p.Max;
        if (frame.Grow != 1f)
        {
            // An outline draws the mesh grown about its bounds' centre.
            var c = (min + max) * 0.5f;
            min = c + (min - c) * frame.Grow;
            max = c + (max - c) * frame.Grow;
        }
        return Project(p.World, min, max, frame.View, frame.Projection, frame.Width, frame.Height);
    }

    /// <summary>The window rectangle that holds the box <paramref name="min"/>-<paramref name="max"/> placed by
    /// <paramref name="world"/> and seen by the camera; null when a corner is at or behind the eye (it may reach anywhere).</summary>
    public static RectF? Project(in Matrix4x4 world, Vector3 min, Vector3 max, in Matrix4x4 view, in Matrix4x4 projection, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var eye = Vector3.Transform(Vector3.Transform(corner, world), view);
            if (eye.Z <= 1e-3f) { return null; }
            var clip = Vector4.Transform(new Vector4(eye, 1), projection);
            if (clip.W <= 1e-6f) { return null; }
            float sx = (clip.X / clip.W * 0.5f + 0.5f) * width, sy = (0.5f - clip.Y / clip.W * 0.5f) * height;
            x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
