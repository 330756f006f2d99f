using System.Numerics;

namespace DigitRun.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The pointer as the UI handlers see it. Positions are screen pixels (origin top-left, y down). One instance per
/// event system is reused for every event, so copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public PointerButton button { get; internal set; }
    /// <summary>The graphic under the pointer for this event.</summary>
    public Graphic? pointerCurrentRaycast { get; internal set; }
    /// <summary>The graphic first hit when the press began.</summary>
    public Graphic? pointerPressRaycast { get; internal set; }
    /// <summary>The component that took the press (its down handler, or its click handler).</summary>
    public Component? pointerPress { get; internal set; }
    /// <summary>The component receiving drag events.</summary>
    public Component? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>Drags start only after the pointer moved a few pixels; a down handler can set this false to drag at once.</summary>
    public bool useDragThreshold { get; set; } = true;
    /// <summary>False once a drag began on something other than the pressed component: the release is then no click.</summary>
    public bool eligibleForClick { get; internal set; }
}
