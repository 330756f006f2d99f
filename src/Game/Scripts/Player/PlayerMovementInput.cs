using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Turns finger drags into the player's sideways offset. The drag accumulates in screen pixels and is kept when
/// the finger lifts; only a revive resets it. Keys feed the same path through <see cref="Drag"/>.
/// </summary>
public class PlayerMovementInput : Component
{
    public PlayerController? playerController;
    public Vector2 deltaPosSwipe;
    public bool isFingerDown;
    /// <summary>Hears every drag and drag restart as it comes in (a run being recorded for its replay).</summary>
    public IDragListener? dragListener;
    /// <summary>True from the first step that moved the player sideways in this attempt (the steering tutorial reads it).</summary>
    public bool steeredThisRun;

    private Action<Finger>? _onDown;
    private Action<Finger>? _onUpdate;
    private Action<Finger>? _onUp;

    public override void Awake() => playerController ??= GetComponent<PlayerController>();

    public override void Start()
    {
        if (_onDown is not null) { return; }
        _onDown = OnFingerDown;
        _onUpdate = OnFingerUpdate;
        _onUp = OnFingerUp;
        TouchInput.OnFingerDown += _onDown;
        TouchInput.OnFingerUpdate += _onUpdate;
        TouchInput.OnFingerUp += _onUp;
    }

    public override void OnDestroy()
    {
        if (_onDown is null) { return; }
        TouchInput.OnFingerDown -= _onDown;
        TouchInput.OnFingerUpdate -= _onUpdate;
        TouchInput.OnFingerUp -= _onUp;
        _onDown = _onUpdate = _onUp = null;
    }

    private void OnFingerDown(Finger finger)
    {
        if (!finger.IsOverGui) { isFingerDown = true; }
    }

    private void OnFingerUp(Finger finger) => isFingerDown = false;

    private void OnFingerUpdate(Finger finger)
    {
        if (!isFingerDown || finger.IsOverGui) { return; }
        Drag(finger.ScreenDelta);
    }

    /// <summary>
    /// One drag step of <paramref name="screenDelta"/> pixels while running; a step towards a side blocker is ignored
    /// and not accumulated, so the drag does not jump when the blocker is passed.
    /// </summary>
    public void Drag(Vector2 screenDelta)
    {
        dragListener?.OnDrag(screenDelta.X);
        var player = playerController;
        if (player is null || player.PlayerState != PlayerState.Running || player.SideBlocks(screenDelta.X)) { return; }
        deltaPosSwipe += screenDelta;
        if (screenDelta.X != 0) { steeredThisRun = true; }
        player.PlayerFollowPath?.OnChangeFollowOffset(deltaPosSwipe);
    }

    /// <summary>Starts the drag again from the player's current offset (after a pause the drag must not jump).</summary>
    public void ReseedFromOffset(float offsetX)
    {
        dragListener?.OnReseed(offsetX);
        float width = Screen.width > 0 ? Screen.width : 1;
        deltaPosSwipe = new Vector2(offsetX / PlayerFollowPath.DRAG_WIDTH_UNITS * width, 0);
    }

    public void ResetDeltaPosSwipe()
    {
        isFingerDown = false;
        deltaPosSwipe = Vector2.Zero;
    }
}
