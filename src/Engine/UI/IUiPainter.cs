using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Draws the UI; the window backend implements it, tests use <see cref="RecordingPainter"/>. Rectangles are screen
/// pixels (origin top-left, y down), colours already carry the canvas groups' opacity.
/// </summary>
public interface IUiPainter
{
    /// <summary>A solid rectangle, corners rounded by <paramref name="cornerRadiusPx"/> (0 = square).</summary>
    void FillRect(RectF rect, Color color, float cornerRadiusPx);

    /// <summary>
    /// A sprite (null = a solid quad) in <paramref name="rect"/>. Linear fills arrive already cropped (the rect is the
    /// visible part, <see cref="SpriteDraw.uv"/> the matching part of the sprite); a radial fill is the painter's to cut.
    /// A rotated element arrives as its unrotated rect, to be turned about its centre.
    /// </summary>
    void DrawSprite(Sprite? sprite, RectF rect, Color color, in SpriteDraw draw);

    /// <summary>Text laid out in <paramref name="rect"/>; an outline of <paramref name="outlineWidthPx"/> 0 means none. Both colours arrive final (faded already).</summary>
    void DrawText(ReadOnlySpan<char> text, RectF rect, float fontSizePx, Color color, TextAnchor alignment, bool bold,
        Color outlineColor, float outlineWidthPx, bool wrap);

    /// <summary>Size in pixels of one line of text.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSizePx, bool bold);

    /// <summary>Clips later drawing to <paramref name="rect"/> (intersected with the current clip) until the matching pop.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>A <see cref="ModelView"/>'s subject drawn in 3D into <paramref name="rect"/> over its background; <paramref name="tint"/> is its final colour (a faded view is skipped when nearly clear). Painters without 3D draw nothing.</summary>
    void DrawModelView(ModelView view, RectF rect, Color tint) { }
}

/// <summary>How a sprite is to be drawn.</summary>
public readonly record struct SpriteDraw(
    RectF uv,
    bool radial,
    float fillAmount,
    int fillOrigin,
    bool fillClockwise,
    float cornerRadiusPx,
    bool sliced,
    bool preserveAspect,
    float rotationDegrees)
{
    public static SpriteDraw Plain => new(new RectF(0, 0, 1, 1), false, 1f, 0, true, 0, false, false, 0);
}

/// <summary>Text size without a font: every character 0.55 × the size wide, one line 1.2 × the size tall.</summary>
public static class TextMetrics
{
    public static Vector2 Approximate(ReadOnlySpan<char> text, float fontSizePx, bool bold)
    {
        int longest = 0, current = 0, lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            current++;
            if (current > longest) { longest = current; }
        }
        float w = longest * fontSizePx * (bold ? 0.6f : 0.55f);
        return new Vector2(w, lines * fontSizePx * 1.2f);
    }
}
