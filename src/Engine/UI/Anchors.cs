using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// An anchor preset for <see cref="RectTransform"/>: the anchor box in the parent (0..1, y up, (0,0) = lower left)
/// and the pivot. Corner and edge presets pin a fixed-size rectangle; Stretch presets follow the parent's size.
/// </summary>
public readonly record struct Anchors(Vector2 min, Vector2 max, Vector2 pivot)
{
    private static Anchors Point(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y));

    public static Anchors TopLeft => Point(0, 1);
    public static Anchors TopCenter => Point(0.5f, 1);
    public static Anchors TopRight => Point(1, 1);
    public static Anchors MiddleLeft => Point(0, 0.5f);
    public static Anchors Center => Point(0.5f, 0.5f);
    public static Anchors MiddleRight => Point(1, 0.5f);
    public static Anchors BottomLeft => Point(0, 0);
    public static Anchors BottomCenter => Point(0.5f, 0);
    public static Anchors BottomRight => Point(1, 0);

    /// <summary>Fills the parent.</summary>
    public static Anchors Stretch => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
    /// <summary>A full-width band along the parent's top edge (height from the size).</summary>
    public static Anchors StretchTop => new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));
    /// <summary>A full-width band along the parent's bottom edge.</summary>
    public static Anchors StretchBottom => new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
    /// <summary>A full-height band along the parent's left edge (width from the size).</summary>
    public static Anchors StretchLeft => new(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
    public static Anchors StretchRight => new(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
    /// <summary>Full width, vertically centred.</summary>
    public static Anchors StretchHorizontal => new(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
    /// <summary>Full height, horizontally centred.</summary>
    public static Anchors StretchVertical => new(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
}
