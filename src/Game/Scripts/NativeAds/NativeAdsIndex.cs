using DigitRun.Engine;

/// <summary>Puts its object at a fixed drawing-order position among its siblings whenever it becomes active.</summary>
public class NativeAdsIndex : Component
{
    public int siblingIndex;

    public override void OnEnable() => transform.SetSiblingIndex(siblingIndex);
}
