namespace DigitRun.Engine;

/// <summary>
/// Base of the pressable widgets: <see cref="interactable"/>, a <see cref="targetGraphic"/> tinted by state
/// (normal, pressed, disabled; the graphic's own colour is left alone) and an optional press scale.
/// A widget is interactable only when it and every canvas group above it say so.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale while held down (1 = none); eased in and out on real time.</summary>
    public float pressedScale = 1f;

    /// <summary>True between a press on this widget and its release.</summary>
    public bool IsPressed { get; private set; }
    public bool IsSelected { get; private set; }

    public RectTransform rectTransform => RectTransform.Of(Node);

    public override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    /// <summary>Interactable here and under every canvas group above.</summary>
    public bool IsInteractable() => interactable && GroupState.At(NodeOrNull).Interactable;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) { return; }
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    internal virtual void OnSelected() => IsSelected = true;
    internal virtual void OnDeselected() => IsSelected = false;

    public override void OnDisable()
    {
        IsPressed = false;
        if (NodeOrNull?.IsDestroyed == false) { RectTransform.Of(Node).FeedbackScale = 1f; }
    }

    public override void LateUpdate()
    {
        bool on = IsInteractable();
        var tint = !on ? disabledColor : IsPressed ? pressedColor : normalColor;
        if (targetGraphic is not null) { targetGraphic.Tint = tint; }
        if (pressedScale != 1f)
        {
            var rt = RectTransform.Of(Node);
            float target = IsPressed && on ? pressedScale : 1f;
            float step = Time.unscaledDeltaTime * 4f * MathF.Abs(1f - pressedScale) / 0.2f;
            rt.FeedbackScale = MathUtil.MoveTowards(rt.FeedbackScale, target, Math.Max(step, 1e-4f));
        }
    }
}
