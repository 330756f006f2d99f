using DigitRun.Engine;

/// <summary>Marks a registered native ad view; keeps its rectangle and box collider at hand.</summary>
public class AdsCollider : Component
{
    public RectTransform? rect;
    public BoxCollider? collider;

    public override void OnEnable()
    {
        rect ??= GetComponent<RectTransform>();
        collider ??= GetComponent<BoxCollider>();
    }
}
