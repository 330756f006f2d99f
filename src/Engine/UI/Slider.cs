/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle.
 * Property writes go through Set, which clamps, stores, redraws and then raises the event if the
 * value changed. Pointer input takes the same path: a press or drag is turned into a fraction of
 * the area rectangle, then into a value through normalizedValue.
 */
using System.Numerics;

namespace DigitRun.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along it.
/// <see cref="fillRect"/> is stretched to the value and <see cref="handleRect"/> placed at it (by their anchors,
/// inside their parent, which is also the area the pointer is measured against).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UiEvent<float> onValueChanged = new();

    /// <summary>
    /// Moving a bound clamps the value again and can raise onValueChanged: with value 0 and max 1,
    /// setting min to 10 gives 1, and then setting max to 20 gives 10.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : (_value - _min) / (_max - _min);
        set => this.value = _min + (_max - _min) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // The bounds may be in either order, since Math.Clamp throws when the lower exceeds the
        // upper.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // NaN would pass through Math.Clamp and never equal the stored value.
        if (float.IsNaN(v)) { v = lo; }
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) { v = MathF.Round(v, MidpointRounding.ToEven); }
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value still redraws, because a new bound changes its fraction.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) { onValueChanged.Invoke(v); }
    }

    public override void OnEnable() => UpdateVisuals();

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) { Set(ref min, axis, 1 - n); } else { Set(ref max, axis, n); }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            // The handle keeps its own cross-axis anchors; only the sliding axis collapses to a
            // point.
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float f)
    {
        if (axis == 0) { v.X = f; } else { v.Y = f; }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns nothing when it refuses a press, so the check is repeated here.
        if (!IsInteractable()) { return; }
        eventData.useDragThreshold = false;
        SetFromScreen(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) { return; }
        SetFromScreen(eventData.position);
    }

    private void SetFromScreen(Vector2 screen)
    {
        var area = AreaRect();
        var r = area.rect;
        var local = area.ScreenToLocalPoint(screen);
        // Local coordinates are centred on the pivot, so the lower edge is subtracted: width 200
        // with a central pivot has r.x = -100, and local.X = 50 gives 0.75.
        float t = Vertical
            ? (r.height <= 0 ? 0 : (local.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (local.X - r.x) / r.width);
        t = MathUtil.Clamp01(t);
        normalizedValue = Reversed ? 1 - t : t;
    }

    private RectTransform AreaRect()
    {
        // The handle's parent is preferred over the fill's, because anchors are fractions of the
        // parent.
        var parent = (handleRect ?? fillRect)?.NodeOrNull?.Parent;
        return parent?.GetComponent<RectTransform>() ?? rectTransform;
    }
}
