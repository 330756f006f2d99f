/*
 * Drives a canvas group's alpha along two routes of the base class: an immediate call sets the
 * final opacity through Finish, while a timed one stops the running tween, jumps to its starting
 * opacity and hands a new tween to Play.
 */
using DigitRun.Engine;

namespace Quillmoren.SimpleAnimation;

/// <summary>Fades the object's canvas group between two opacities.</summary>
public sealed class SimpleAnimFade : SimpleAnimBase
{
    public float opacityStart;
    public float opacityEnd = 1f;
    public CanvasGroup? canvasGroup;

    /// <summary>
    /// Looked up on first use and kept, because a show can arrive before Awake; a node without a
    /// group gets one added.
    /// </summary>
    private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();

    public override void Awake()
    {
        _ = Group;
        base.Awake();
    }

    public override void Show(Action? onEndStart, bool immediately)
    {
        var group = Group;
        if (immediately) { Finish(() => group.alpha = opacityEnd, onEndStart); return; }
        BeginPlay();
        group.alpha = opacityStart;
        Play(Tweens.To(() => group.alpha, a => group.alpha = a, opacityEnd, EffectiveDuration), true, onEndStart);
    }

    public override void Hide(Action? onEndHide, bool immediately)
    {
        var group = Group;
        if (immediately) { Finish(() => group.alpha = opacityStart, onEndHide); return; }
        BeginPlay();
        // A timed hide covers the full range: a fade-in cut off at 0.4 jumps to opacityEnd first.
        group.alpha = opacityEnd;
        Play(Tweens.To(() => group.alpha, a => group.alpha = a, opacityStart, EffectiveDuration), false, onEndHide);
    }
}
