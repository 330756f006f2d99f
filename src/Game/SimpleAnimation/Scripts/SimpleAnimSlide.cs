/*
 * Moves an object through the Position property, which hides whether a RectTransform or a plain
 * transform is being written. Show jumps to the start and tweens to the end; Hide tweens from
 * wherever the object is. Both pass their positions through Target, which a subclass can override.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Quillmoren.SimpleAnimation;

/// <summary>Slides the object between two positions: its anchored position when it is UI, else its local x and y.</summary>
public class SimpleAnimSlide : SimpleAnimBase
{
    public Vector2 posStart;
    public Vector2 posEnd;
    public RectTransform? rect;
    private bool _rectLooked;

    public Vector2 PosStart { get => posStart; set => posStart = value; }
    public Vector2 PosEnd { get => posEnd; set => posEnd = value; }

    public override void Awake()
    {
        FindRect();
        base.Awake();
    }

    private void FindRect()
    {
        if (_rectLooked) { return; }
        // Remembers a failed lookup too, so a non-UI object is not searched again on each tween
        // step.
        _rectLooked = true;
        rect ??= GetComponent<RectTransform>();
    }

    /// <summary>The position this animation moves.</summary>
    public Vector2 Position
    {
        get
        {
            FindRect();
            if (rect is not null) { return rect.anchoredPosition; }
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            FindRect();
            // Without a rect, every write also sets local z to 0.
            if (rect is not null) { rect.anchoredPosition = value; }
            else { transform.localPosition = new Vector3(value.X, value.Y, 0); }
        }
    }

    /// <summary>Where a target position lies; the relative slide measures it from the current position.</summary>
    protected virtual Vector2 Target(Vector2 p) => p;

    public override void Show(Action? onEndStart, bool immediately)
    {
        if (immediately) { var end = Target(posEnd); Finish(() => Position = end, onEndStart); return; }
        BeginPlay();
        Position = Target(posStart);
        // Read after the jump, so relative offsets add up: from x 0 with start -50 and end 50, the
        // object jumps to -50 and slides to 0.
        var to = Target(posEnd);
        Play(Tweens.To(() => Position, v => Position = v, to, EffectiveDuration), true, onEndStart);
    }

    public override void Hide(Action? onEndHide, bool immediately)
    {
        // Fixed once before the tween, since a relative target would shift as Position changes.
        var to = Target(posStart);
        if (immediately) { Finish(() => Position = to, onEndHide); return; }
        BeginPlay();
        Play(Tweens.To(() => Position, v => Position = v, to, EffectiveDuration), false, onEndHide);
    }
}
