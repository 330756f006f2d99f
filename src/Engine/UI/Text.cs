using System.Numerics;

namespace DigitRun.Engine;

/// <summary>A text label. <see cref="fontSize"/> is in reference units; the canvas scale applies.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public Color outlineColor = Color.black;
    /// <summary>Outline thickness in reference units; 0 draws none.</summary>
    public float outlineWidth;
    /// <summary>Wrap long lines at the rectangle's width (otherwise they run over).</summary>
    public bool wrap = true;

    public Text()
    {
        raycastTarget = false;
    }

    /// <summary>Size of the text in reference units on one line (approximate without a window).</summary>
    public Vector2 preferredSize
    {
        get
        {
            var engine = NodeOrNull?.Engine;
            var painter = engine?.TryGetSystem<EventSystem>()?.MeasuringPainter;
            return painter?.MeasureText(text, fontSize, bold) ?? TextMetrics.Approximate(text, fontSize, bold);
        }
    }

    internal override void Draw(IUiPainter painter, float alpha)
    {
        if (string.IsNullOrEmpty(text)) { return; }
        var col = FinalColor(alpha);
        if (col.a <= 0.001f) { return; }
        var rt = rectTransform;
        var rect = rt.GetScreenPlacement(out float scale, out _);
        // The outline fades with the text: its own alpha times the text's final one (colour, tint and groups).
        var outline = outlineColor.WithAlpha(outlineColor.a * col.a);
        painter.DrawText(text, rect, fontSize * scale, col, alignment, bold, outline, outlineWidth * scale, wrap);
    }
}
