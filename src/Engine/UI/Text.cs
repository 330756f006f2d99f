using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A text label. <see cref="fontSize"/> is in reference units; the canvas scale applies. A label that shows a
/// changing number (a counter, a countdown) is set with <see cref="SetNumber"/>: the characters are written into
/// the label's own buffer and drawn from there, so no string is made per value (one is made only if
/// <see cref="text"/> is read).
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    /// <summary>The buffer holds the text and <see cref="_text"/> is out of date.</summary>
    private bool _fromChars;

    public string text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars, 0, _charCount);
                _fromChars = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>The characters shown now (no string is made).</summary>
    public ReadOnlySpan<char> chars => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Shows <paramref name="prefix"/>, the number (invariant culture) and <paramref name="suffix"/>; nothing is allocated once the buffer is big enough.</summary>
    public void SetNumber(int value, string? prefix = null, string? suffix = null)
    {
        int need = (prefix?.Length ?? 0) + 11 + (suffix?.Length ?? 0);
        if (_chars.Length < need) { _chars = new char[Math.Max(need, 32)]; }
        var span = _chars.AsSpan();
        int n = 0;
        if (prefix is not null) { prefix.AsSpan().CopyTo(span); n = prefix.Length; }
        value.TryFormat(span[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        if (suffix is not null) { suffix.AsSpan().CopyTo(span[n..]); n += suffix.Length; }
        _charCount = n;
        _fromChars = true;
    }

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
            return painter?.MeasureText(chars, fontSize, bold) ?? TextMetrics.Approximate(chars, fontSize, bold);
        }
    }

    internal override void Draw(IUiPainter painter, float alpha)
    {
        var shown = chars;
        if (shown.IsEmpty) { return; }
        var col = FinalColor(alpha);
        if (col.a <= 0.001f) { return; }
        var rt = rectTransform;
        var rect = rt.GetScreenPlacement(out float scale, out _);
        // The outline fades with the text: its own alpha times the text's final one (colour, tint and groups).
        var outline = outlineColor.WithAlpha(outlineColor.a * col.a);
        painter.DrawText(shown, rect, fontSize * scale, col, alignment, bold, outline, outlineWidth * scale, wrap);
    }
}
