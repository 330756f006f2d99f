using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>A painter for headless interface benches: it only counts the draw calls, so a frame measures the interface's own work and bytes.</summary>
internal sealed class CountingPainter : IUiPainter
{
    public int Calls;
    public void FillRect(RectF rect, Color color, float cornerRadiusPx) => Calls++;
    public void DrawSprite(Sprite? sprite, RectF rect, Color color, in SpriteDraw draw) => Calls++;
    public void DrawText(ReadOnlySpan<char> text, RectF rect, float fontSizePx, Color color, TextAnchor alignment, bool bold,
        Color outlineColor, float outlineWidthPx, bool wrap) => Calls++;
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSizePx, bool bold) => TextMetrics.Approximate(text, fontSizePx, bold);
    public void PushClip(RectF rect) => Calls++;
    public void PopClip() => Calls++;
    public int ModelViews;
    public void DrawModelView(ModelView view, RectF rect, Color tint) { Calls++; ModelViews++; }
}
