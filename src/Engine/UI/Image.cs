namespace DigitRun.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle or sprite. Filled images show a part: <see cref="fillAmount"/> (0..1) of the width
/// (<see cref="fillOrigin"/> 0 = from the left, 1 = from the right), of the height (0 = from the bottom, 1 = from
/// the top) or of a full turn (0 = from the bottom, 1 = right, 2 = top, 3 = left; <see cref="fillClockwise"/>).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Rounded corners in reference units (0 = square); a rounded-rectangle sprite's own radius is used when this is 0.</summary>
    public float cornerRadius;
    public bool preserveAspect;

    public float fillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }

    internal override void Draw(IUiPainter painter, float alpha)
    {
        var col = FinalColor(alpha);
        if (col.a <= 0.001f) { return; }
        var rt = rectTransform;
        var screen = rt.GetScreenPlacement(out float scale, out float rotation);
        bool rotated = MathF.Abs(rotation) > 0.01f;
        if (rotated)
        {
            // The painter turns the unrotated rect about its centre.
            var size = rt.rect.size * scale;
            var c = screen.center;
            screen = new RectF(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
        }
        float radius = (cornerRadius > 0 ? cornerRadius : sprite?.kind == SpriteKind.RoundedRect ? sprite.cornerRadius : 0) * scale;
        var uv = new RectF(0, 0, 1, 1);
        bool radial = false;
        float amount = 1f;
        if (type == ImageType.Filled)
        {
            amount = _fillAmount;
            if (amount <= 0f) { return; }
            if (fillMethod == FillMethod.Radial360) { radial = amount < 1f; }
            else if (amount < 1f) { Crop(ref screen, ref uv, amount); }
        }
        bool plain = sprite is null || sprite.kind == SpriteKind.RoundedRect;
        if (plain && !radial && !rotated)
        {
            painter.FillRect(screen, col, radius);
            return;
        }
        var draw = new SpriteDraw(uv, radial, amount, fillOrigin, fillClockwise, radius, type == ImageType.Sliced, preserveAspect, rotation);
        painter.DrawSprite(sprite, screen, col, in draw);
    }

    private void Crop(ref RectF r, ref RectF uv, float amount)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * amount;
            bool fromRight = fillOrigin == 1;
            r = new RectF(fromRight ? r.xMax - w : r.x, r.y, w, r.height);
            uv = new RectF(fromRight ? 1 - amount : 0, 0, amount, 1);
        }
        else
        {
            // Screen y runs down: filling from the bottom keeps the lower part.
            float h = r.height * amount;
            bool fromTop = fillOrigin == 1;
            r = new RectF(r.x, fromTop ? r.y : r.yMax - h, r.width, h);
            uv = new RectF(0, fromTop ? 0 : 1 - amount, 1, amount);
        }
    }
}
