using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A painter that draws nothing: it folds the calls of an interface pass into a hash, so two passes that would paint
/// the same picture get the same <see cref="Value"/>. A call whose bounds a later fully opaque quad covers is left out
/// (a breathing button under a full panel changes nothing the player sees), and <see cref="OpaqueRects"/> tells what
/// hides the 3D view. Text is measured by the real painter given (the layout must match the one drawn), or approximately.
/// </summary>
public sealed class HashingPainter : IUiPainter
{
    private readonly record struct Call(ulong Hash, RectF Bounds, bool Always);

    private readonly List<Call> _calls = new(256);
    private readonly List<bool> _covered = new(256);
    private readonly List<(RectF Rect, int After)> _opaqueAt = new(32);
    private readonly List<RectF> _opaque = new(32);
    private readonly List<RectF> _clips = new(8);
    private bool _done;
    private ulong _value;

    /// <summary>The painter that measures text (the window's); null measures approximately.</summary>
    public IUiPainter? Measuring { get; set; }

    /// <summary>The hash of what the pass shows (read after the pass).</summary>
    public ulong Value
    {
        get
        {
            if (!_done) { Finish(); }
            return _value;
        }
    }

    /// <summary>
    /// Screen rectangles the pass covered with something fully opaque (solid fills and plain or rounded quads, their
    /// rounded corners left out, cut to the clip): whatever the 3D view draws under them cannot be seen.
    /// </summary>
    public IReadOnlyList<RectF> OpaqueRects => _opaque;

    public void Reset()
    {
        _calls.Clear();
        _opaqueAt.Clear();
        _opaque.Clear();
        _clips.Clear();
        _done = false;
    }

    private void Finish()
    {
        var hash = new FrameHash();
        _covered.Clear();
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            bool covered = !c.Always && CoveredAfter(i, c.Bounds);
            _covered.Add(covered);
            if (covered) { continue; }
            hash.Add(c.Hash);
        }
        _value = hash.Value;
        _done = true;
    }

    /// <summary>
    /// Each call of the pass as its hash and where it paints (read after the pass), in the order painted; a call a later
    /// opaque quad covers counts as one constant hash (a change under a full panel shows nowhere).
    /// </summary>
    public void CopyCalls(List<(ulong Hash, RectF Bounds)> into)
    {
        if (!_done) { Finish(); }
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            into.Add((_covered[i] ? 0UL : c.Hash, c.Bounds));
        }
    }

    private bool CoveredAfter(int index, RectF b)
    {
        for (int k = 0; k < _opaqueAt.Count; k++)
        {
            var (r, after) = _opaqueAt[k];
            if (after > index && b.x >= r.x && b.y >= r.y && b.x + b.width <= r.x + r.width && b.y + b.height <= r.y + r.height) { return true; }
        }
        return false;
    }

    private void Add(in FrameHash call, RectF bounds, bool always = false)
    {
        _calls.Add(new Call(call.Value, bounds, always));
        _done = false;
    }

    public void FillRect(RectF rect, Color color, float cornerRadiusPx)
    {
        var h = new FrameHash();
        h.Add(1);
        h.Add(rect);
        h.Add(color);
        h.Add(cornerRadiusPx);
        Add(h, rect);
        if (color.a >= 0.999f) { AddOpaque(rect, cornerRadiusPx); }
    }

    private void AddOpaque(RectF rect, float inset)
    {
        float x0 = rect.x + inset, y0 = rect.y + inset, x1 = rect.x + rect.width - inset, y1 = rect.y + rect.height - inset;
        if (_clips.Count > 0)
        {
            var c = _clips[^1];
            x0 = MathF.Max(x0, c.x); y0 = MathF.Max(y0, c.y);
            x1 = MathF.Min(x1, c.x + c.width); y1 = MathF.Min(y1, c.y + c.height);
        }
        if (x1 - x0 < 1 || y1 - y0 < 1) { return; }
        var r = new RectF(x0, y0, x1 - x0, y1 - y0);
        _opaque.Add(r);
        // It covers the calls before it, not its own (its colour is part of the picture).
        _opaqueAt.Add((r, _calls.Count - 1));
    }

    public void DrawSprite(Sprite? sprite, RectF rect, Color color, in SpriteDraw draw)
    {
        var h = new FrameHash();
        h.Add(2);
        // By what it shows, not by identity: a script that makes the same sprite again each frame shows the same frame.
        if (sprite is null) { h.Add(0); }
        else
        {
            h.Add((int)sprite.kind);
            h.Add(sprite.path ?? sprite.name);
            h.Add(sprite.cornerRadius);
            if (sprite.kind == SpriteKind.Pixels) { h.AddIdentity(sprite); }
        }
        h.Add(rect);
        h.Add(color);
        h.Add(draw.uv);
        h.Add(draw.radial);
        h.Add(draw.fillAmount);
        h.Add(draw.fillOrigin);
        h.Add(draw.fillClockwise);
        h.Add(draw.cornerRadiusPx);
        h.Add(draw.sliced);
        h.Add(draw.preserveAspect);
        h.Add(draw.rotationDegrees);
        // A turned quad reaches as far as its diagonal from its centre.
        var bounds = rect;
        if (draw.rotationDegrees != 0)
        {
            float half = MathF.Sqrt(rect.width * rect.width + rect.height * rect.height) * 0.5f;
            bounds = new RectF(rect.x + rect.width * 0.5f - half, rect.y + rect.height * 0.5f - half, 2 * half, 2 * half);
        }
        Add(h, bounds);
        // Only quads known to be solid: a plain one or a rounded rectangle, unturned, whole, in an opaque colour.
        if (color.a >= 0.999f && !draw.radial && draw.rotationDegrees == 0 && !draw.preserveAspect
            && (sprite is null || sprite.kind == SpriteKind.RoundedRect))
        {
            AddOpaque(rect, draw.cornerRadiusPx);
        }
    }

    public void DrawText(ReadOnlySpan<char> text, RectF rect, float fontSizePx, Color color, TextAnchor alignment, bool bold,
        Color outlineColor, float outlineWidthPx, bool wrap)
    {
        var h = new FrameHash();
        h.Add(3);
        h.Add(text);
        h.Add(rect);
        h.Add(fontSizePx);
        h.Add(color);
        h.Add((int)alignment);
        h.Add(bold);
        h.Add(outlineColor);
        h.Add(outlineWidthPx);
        h.Add(wrap);
        Add(h, TextBounds(text, rect, fontSizePx, alignment, bold, outlineWidthPx, wrap));
    }

    /// <summary>
    /// Where the glyphs can be: the measured text placed in its rectangle by its alignment (a wrapped text as wide as
    /// the rectangle and as many lines tall as it needs, plus a line), grown by the outline and a couple of pixels.
    /// </summary>
    private RectF TextBounds(ReadOnlySpan<char> text, RectF rect, float fontSizePx, TextAnchor alignment, bool bold, float outlineWidthPx, bool wrap)
    {
        var size = MeasureText(text, fontSizePx, bold);
        float w = size.X, h = size.Y;
        if (wrap && rect.width > 0 && w > rect.width)
        {
            h = (MathF.Ceiling(w / rect.width) + 1) * size.Y;
            w = rect.width;
        }
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float x = column switch { 0 => rect.x, 1 => rect.x + (rect.width - w) * 0.5f, _ => rect.x + rect.width - w };
        float y = row switch { 0 => rect.y, 1 => rect.y + (rect.height - h) * 0.5f, _ => rect.y + rect.height - h };
        float grow = outlineWidthPx + 2;
        return new RectF(x - grow, y - grow, w + 2 * grow, h + 2 * grow);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSizePx, bool bold) =>
        Measuring?.MeasureText(text, fontSizePx, bold) ?? TextMetrics.Approximate(text, fontSizePx, bold);

    public void PushClip(RectF rect)
    {
        var h = new FrameHash();
        h.Add(4);
        h.Add(rect);
        Add(h, rect, always: true);
        if (_clips.Count > 0)
        {
            var c = _clips[^1];
            float x0 = MathF.Max(rect.x, c.x), y0 = MathF.Max(rect.y, c.y);
            float x1 = MathF.Min(rect.x + rect.width, c.x + c.width), y1 = MathF.Min(rect.y + rect.height, c.y + c.height);
            rect = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Add(rect);
    }

    /// <summary>The view's framing and where it is drawn; what its subject shows is in the scene's part of the fingerprint.</summary>
    public void DrawModelView(ModelView view, RectF rect, Color tint)
    {
        var h = new FrameHash();
        h.Add(6);
        if (view.subject is { } subject) { h.AddIdentity(subject); }
        h.Add(rect);
        h.Add(tint);
        h.Add(view.viewHeight);
        h.Add(view.focus);
        h.Add(view.viewDirection);
        h.Add(view.background);
        // Always counted: its subject's own changes are in the scene's part, whatever covers the view.
        Add(h, rect, always: true);
    }

    public void PopClip()
    {
        var h = new FrameHash();
        h.Add(5);
        Add(h, default, always: true);
        if (_clips.Count > 0) { _clips.RemoveAt(_clips.Count - 1); }
    }
}
