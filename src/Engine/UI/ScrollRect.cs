using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A dragged list: <see cref="content"/> (anchored at the top of the view for vertical lists, at the left for
/// horizontal ones) moves with the pointer inside this node's rectangle and is kept within its bounds; after a
/// release it glides on and slows down (<see cref="decelerationRate"/> of the speed left after one second, on real
/// time). Presses on buttons in the list still click unless the pointer is dragged.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public RectTransform? content;
    public bool vertical = true;
    public bool horizontal;
    public bool inertia = true;
    public float decelerationRate = 0.135f;

    private Vector2 _velocity;
    private bool _dragging;
    private bool _draggedThisFrame;

    public RectTransform rectTransform => RectTransform.Of(Node);

    /// <summary>How far the content can move (reference units of the content's parent).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (content is null) { return Vector2.Zero; }
            var view = rectTransform.rect.size;
            var c = content.rect.size;
            return new Vector2(MathF.Max(0, c.X - view.X), MathF.Max(0, c.Y - view.Y));
        }
    }

    /// <summary>1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange.Y;
            return range <= 0 || content is null ? 1f : 1f - MathUtil.Clamp01(content.anchoredPosition.Y / range);
        }
        set
        {
            if (content is null) { return; }
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, (1f - MathUtil.Clamp01(value)) * ScrollRange.Y);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            float range = ScrollRange.X;
            return range <= 0 || content is null ? 0f : MathUtil.Clamp01(-content.anchoredPosition.X / range);
        }
        set
        {
            if (content is null) { return; }
            content.anchoredPosition = new Vector2(-MathUtil.Clamp01(value) * ScrollRange.X, content.anchoredPosition.Y);
            _velocity = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null) { return; }
        // Screen pixels to the content's units; the screen's y runs down, the layout's up.
        float scale = MathF.Max(1e-6f, rectTransform.ScreenScale);
        var delta = new Vector2(horizontal ? eventData.delta.X / scale : 0, vertical ? -eventData.delta.Y / scale : 0);
        MoveBy(delta);
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        _draggedThisFrame = true;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public override void LateUpdate()
    {
        if (_dragging)
        {
            // Held still: a release now should not throw the list.
            if (!_draggedThisFrame) { _velocity = Vector2.Zero; }
            _draggedThisFrame = false;
            return;
        }
        if (content is null) { return; }
        if (!inertia || _velocity == Vector2.Zero)
        {
            // Content that shrank (items removed, a resized screen) must not leave the view past its end.
            MoveBy(Vector2.Zero);
            return;
        }
        float dt = Time.unscaledDeltaTime;
        MoveBy(_velocity * dt);
        _velocity *= MathF.Pow(decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; }
    }

    private void MoveBy(Vector2 delta)
    {
        var range = ScrollRange;
        var p = content!.anchoredPosition + delta;
        // Vertical content scrolls up (positive y) to show what is below; horizontal scrolls left (negative x).
        p.Y = vertical ? Math.Clamp(p.Y, 0, range.Y) : p.Y;
        p.X = horizontal ? Math.Clamp(p.X, -range.X, 0) : p.X;
        if (p.Y == content.anchoredPosition.Y && vertical) { _velocity.Y = 0; }
        if (p.X == content.anchoredPosition.X && horizontal) { _velocity.X = 0; }
        content.anchoredPosition = p;
    }
}
