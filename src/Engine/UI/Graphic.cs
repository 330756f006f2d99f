namespace DigitRun.Engine;

/// <summary>
/// Something drawn on a canvas: a colour, and whether presses stop at it (<see cref="raycastTarget"/>).
/// A transparent graphic still catches presses (that is how shields block touches).
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>A widget's state tint, multiplied into the colour when drawn (leaves <see cref="color"/> alone).</summary>
    internal Color Tint = Color.white;

    private RectTransform? _rectTransform;

    /// <summary>The node's rectangle (added on first use when the node has none).</summary>
    public RectTransform rectTransform =>
        _rectTransform is { IsDestroyed: false } rt && rt.NodeOrNull == NodeOrNull ? rt : (_rectTransform = RectTransform.Of(Node));

    /// <summary>Draws this graphic; <paramref name="alpha"/> is the canvas groups' opacity.</summary>
    internal abstract void Draw(IUiPainter painter, float alpha);

    internal Color FinalColor(float alpha) =>
        new(color.r * Tint.r, color.g * Tint.g, color.b * Tint.b, color.a * Tint.a * alpha);
}
