namespace DigitRun.Engine;

/// <summary>A picture shown as it is (an ad's icon, a loaded image): <see cref="texture"/> stretched over the rectangle, <see cref="uvRect"/> choosing its part.</summary>
public sealed class RawImage : Graphic
{
    public Sprite? texture;
    /// <summary>The part of the picture to show (0..1, origin top-left).</summary>
    public RectF uvRect = new(0, 0, 1, 1);

    internal override void Draw(IUiPainter painter, float alpha)
    {
        var col = FinalColor(alpha);
        if (col.a <= 0.001f) { return; }
        var rt = rectTransform;
        var screen = rt.GetScreenPlacement(out float scale, out float rotation);
        if (MathF.Abs(rotation) > 0.01f)
        {
            var size = rt.rect.size * scale;
            var c = screen.center;
            screen = new RectF(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
        }
        var draw = SpriteDraw.Plain with { uv = uvRect, rotationDegrees = rotation };
        painter.DrawSprite(texture, screen, col, in draw);
    }
}
