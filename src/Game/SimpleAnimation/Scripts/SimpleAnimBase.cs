using DigitRun.Engine;

namespace Quillmoren.SimpleAnimation;

/// <summary>
/// Base of the show and hide animations. Show tweens towards the end state after the delay, hide tweens
/// back to the start state at once; a callback runs when its tween completes, or at once with "immediately".
/// A new show or hide replaces the running one.
/// </summary>
public abstract class SimpleAnimBase : Component
{
    public const float DefaultDuration = 0.385f;
    public const float FallbackDuration = 0.1f;

    public Ease showEase = Ease.Unset;
    public Ease hideEase = Ease.Unset;
    public float timeDuration = DefaultDuration;
    public float timeDelay;
    public TimeTriggerAnim triggerAnim = TimeTriggerAnim.OnStart;
    public bool hideOnAwake = true;
    public bool ignoreTimeScale;

    private Tween _tween;
    private bool _played;

    public float TimeDuration { get => timeDuration; set => timeDuration = value; }
    public float TimeDelay { get => timeDelay; set => timeDelay = value; }

    /// <summary>The tween length: the duration when above 0, else 0.1 s.</summary>
    public float EffectiveDuration => timeDuration > 0 ? timeDuration : FallbackDuration;

    public bool IsPlaying => _tween.IsActive;

    public virtual void Show(bool immediately) => Show(null, immediately);
    public virtual void Show(Action? onEndStart, bool immediately) { }
    public virtual void Hide(bool immediately) => Hide(null, immediately);
    public virtual void Hide(Action? onEndHide, bool immediately) { }

    public override void Awake()
    {
        // A screen may already have started its show before this component woke; that show wins.
        if (hideOnAwake && !_played) { Hide(true); }
    }

    public override void OnEnable()
    {
        if (triggerAnim == TimeTriggerAnim.OnEnable) { Show(false); }
    }

    public override void Start()
    {
        if (triggerAnim == TimeTriggerAnim.OnStart) { Show(false); }
    }

    /// <summary>Stops the running tween without its callback.</summary>
    public void Stop() => _tween.Kill();

    /// <summary>Sets the end value at once and runs the callback.</summary>
    protected void Finish(Action apply, Action? callback)
    {
        _played = true;
        _tween.Kill();
        apply();
        callback?.Invoke();
    }

    /// <summary>Stops the running tween; call before jumping to a start value.</summary>
    protected void BeginPlay()
    {
        _played = true;
        _tween.Kill();
    }

    /// <summary>Applies this animation's ease, delay, clock and callback to a new tween and keeps it as the running one.</summary>
    protected void Play(Tween tween, bool show, Action? callback)
    {
        tween.SetEase(show ? showEase : hideEase).SetRealtime(ignoreTimeScale).SetTarget(this);
        if (show && timeDelay > 0) { tween.SetDelay(timeDelay); }
        if (callback is not null) { tween.OnComplete(callback); }
        _tween = tween;
    }
}
