/*
 * Keeps UI drawing as a list of data instead of pixels, so it can be inspected without a window.
 * Record empties the list and passes the painter to UiRenderer.Draw; each drawing or clip call
 * that comes back appends one UiDrawCall, so list order is call order.
 */
using System.Numerics;

namespace DigitRun.Engine;

public enum UiDrawKind { Rect, Sprite, Text, PushClip, PopClip, ModelView }

/// <summary>One recorded draw call.</summary>
public readonly record struct UiDrawCall(
    UiDrawKind kind,
    RectF rect,
    Color color,
    float cornerRadiusPx = 0,
    Sprite? sprite = null,
    SpriteDraw spriteDraw = default,
    string? text = null,
    float fontSizePx = 0,
    TextAnchor alignment = TextAnchor.MiddleCenter,
    bool bold = false,
    Color outlineColor = default,
    float outlineWidthPx = 0);

/// <summary>A painter that records its calls (for tests and for checking what a screen would draw). Reuses its list.</summary>
public sealed class RecordingPainter : IUiPainter
{
    private readonly List<UiDrawCall> _calls = new();

    /// <summary>
    /// The live list, not a snapshot: the next Clear or Record empties it for whoever still holds
    /// it.
    /// </summary>
    public IReadOnlyList<UiDrawCall> Calls => _calls;

    public void Clear() => _calls.Clear();

    /// <summary>Clears, then draws the engine's UI into this recording.</summary>
    public RecordingPainter Record(GameEngine engine)
    {
        _calls.Clear();
        UiRenderer.Draw(engine, this);
        return this;
    }

    /// <summary>The recorded texts, in draw order.</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        // The kind test keeps out model views, which put their subject's name in the same field.
        foreach (var c in _calls) { if (c.kind == UiDrawKind.Text) { list.Add(c.text!); } }
        return list;
    }

    public void FillRect(RectF rect, Color color, float cornerRadiusPx) =>
        _calls.Add(new UiDrawCall(UiDrawKind.Rect, rect, color, cornerRadiusPx));

    public void DrawSprite(Sprite? sprite, RectF rect, Color color, in SpriteDraw draw) =>
        _calls.Add(new UiDrawCall(UiDrawKind.Sprite, rect, color, draw.cornerRadiusPx, sprite, draw));

    /// <summary>
    /// A span cannot be stored in the list, so its characters are copied to a string; wrap is not
    /// recorded.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, RectF rect, float fontSizePx, Color color, TextAnchor alignment, bool bold,
        Color outlineColor, float outlineWidthPx, bool wrap) =>
        _calls.Add(new UiDrawCall(UiDrawKind.Text, rect, color, 0, null, default, text.ToString(), fontSizePx, alignment, bold, outlineColor, outlineWidthPx));

    /// <summary>
    /// Records nothing. Two lines of 2 and 3 characters at 10 px, not bold, give 3 × 10 × 0.55 =
    /// 16.5 by 2 × 10 × 1.2 = 24.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSizePx, bool bold) => TextMetrics.Approximate(text, fontSizePx, bold);

    /// <summary>
    /// Keeps the rectangle as passed, not intersected with an enclosing clip.
    /// </summary>
    public void PushClip(RectF rect) => _calls.Add(new UiDrawCall(UiDrawKind.PushClip, rect, Color.clear));

    /// <summary>Recorded with the subject's name as its text.</summary>
    public void DrawModelView(ModelView view, RectF rect, Color tint) =>
        _calls.Add(new UiDrawCall(UiDrawKind.ModelView, rect, tint, text: view.subject?.name));

    public void PopClip() => _calls.Add(new UiDrawCall(UiDrawKind.PopClip, default, Color.clear));
}
