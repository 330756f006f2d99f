/*
 * Tweens the transform's local scale, the same factor on all three axes, with the base class
 * supplying ease, delay, callback and the stopping of an earlier tween.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Quillmoren.SimpleAnimation;

/// <summary>Scales the object uniformly between two factors.</summary>
public sealed class SimpleAnimScale : SimpleAnimBase
{
    public float scaleStart;
    public float scaleEnd = 1f;

    public override void Show(Action? onEndStart, bool immediately)
    {
        if (immediately) { Finish(() => transform.localScale = Vector3.One * scaleEnd, onEndStart); return; }
        BeginPlay();
        transform.localScale = Vector3.One * scaleStart;
        Play(Tweens.Scale(transform, scaleEnd, EffectiveDuration), true, onEndStart);
    }

    public override void Hide(Action? onEndHide, bool immediately)
    {
        if (immediately) { Finish(() => transform.localScale = Vector3.One * scaleStart, onEndHide); return; }
        BeginPlay();
        // Starts from the current scale: a show stopped at 0.6 shrinks from 0.6, still over the
        // full duration.
        Play(Tweens.Scale(transform, scaleStart, EffectiveDuration), false, onEndHide);
    }
}
