namespace DigitRun.Engine;

/// <summary>
/// Group settings for a node and everything below it: <see cref="alpha"/> multiplies down the tree,
/// <see cref="interactable"/> false makes widgets ignore presses (they still block them), and
/// <see cref="blocksRaycasts"/> false lets presses pass through. <see cref="ignoreParentGroups"/> starts afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
