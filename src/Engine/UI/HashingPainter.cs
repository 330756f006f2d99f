using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A painter that draws nothing: it folds every call of an interface pass into a <see cref="FrameHash"/>, so two passes
/// that would paint the same get the same hash. Text is measured by the real painter given (the layout must match the
/// one drawn), or approximately without one.
/// </summary>
public sealed class HashingPainter : IUiPainter
{
    private FrameHash _hash = new();

    /// <summary>The painter that measures text (the window's); null measures approximately.</summary>
    public IUiPainter? Measuring { get; set; }

    public ulong Value => _hash.Value;

    public void Reset() => _hash = new FrameHash();

    public void FillRect(RectF rect, Color color, float cornerRadiusPx)
    {
        _hash.Add(1);
        _hash.Add(rect);
        _hash.Add(color);
        _hash.Add(cornerRadiusPx);
    }

    public void DrawSprite(Sprite? sprite, RectF rect, Color color, in SpriteDraw draw)
    {
        _hash.Add(2);
        // By what it shows, not by identity: a script that makes the same sprite again each frame shows the same frame.
        if (sprite is null) { _hash.Add(0); }
        else
        {
            _hash.Add((int)sprite.kind);
            _hash.Add(sprite.path ?? sprite.name);
            _hash.Add(sprite.cornerRadius);
            if (sprite.kind == SpriteKind.Pixels) { _hash.AddIdentity(sprite); }
        }
        _hash.Add(rect);
        _hash.Add(color);
        _hash.Add(draw.uv);
        _hash.Add(draw.radial);
        _hash.Add(draw.fillAmount);
        _hash.Add(draw.fillOrigin);
        _hash.Add(draw.fillClockwise);
        _hash.Add(draw.cornerRadiusPx);
        _hash.Add(draw.sliced);
        _hash.Add(draw.preserveAspect);
        _hash.Add(draw.rotationDegrees);
    }

    public void DrawText(ReadOnlySpan<char> text, RectF rect, float fontSizePx, Color color, TextAnchor alignment, bool bold,
        Color outlineColor, float outlineWidthPx, bool wrap)
    {
        _hash.Add(3);
        _hash.Add(text);
        _hash.Add(rect);
        _hash.Add(fontSizePx);
        _hash.Add(color);
        _hash.Add((int)alignment);
        _hash.Add(bold);
        _hash.Add(outlineColor);
        _hash.Add(outlineWidthPx);
        _hash.Add(wrap);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSizePx, bool bold) =>
        Measuring?.MeasureText(text, fontSizePx, bold) ?? TextMetrics.Approximate(text, fontSizePx, bold);

    public void PushClip(RectF rect)
    {
        _hash.Add(4);
        _hash.Add(rect);
    }

    public void PopClip() => _hash.Add(5);

    /// <summary>The view's framing and where it is drawn; what its subject shows is in the scene's part of the fingerprint.</summary>
    public void DrawModelView(ModelView view, RectF rect, Color tint)
    {
        _hash.Add(6);
        if (view.subject is { } subject) { _hash.AddIdentity(subject); }
        _hash.Add(rect);
        _hash.Add(tint);
        _hash.Add(view.viewHeight);
        _hash.Add(view.focus);
        _hash.Add(view.viewDirection);
        _hash.Add(view.background);
    }
}
