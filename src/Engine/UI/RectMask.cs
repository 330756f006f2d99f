namespace DigitRun.Engine;

/// <summary>Clips the drawing and the presses of everything below this node to its rectangle (its own graphics too).</summary>
public sealed class RectMask : Component
{
    public RectTransform rectTransform => RectTransform.Of(Node);
}
