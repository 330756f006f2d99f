using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// Desktop habits on the play screen: Space or Enter taps to play, and the left and right arrows (or A and D)
/// steer through the same drag path a finger uses, so blockers and the per-update step limit apply alike.
/// P pauses a run. Keys do nothing while another screen (a popup, the result screen) lies over the play screen.
/// </summary>
public sealed class DesktopPlayInput : Component
{
    /// <summary>
    /// Sideways speed of a held key, in road units per second: a thumb's quick drag (a third of the screen, some 4.3
    /// units, in about a third of a second). From the centre to the edge of the 14-wide road takes 0.6 s, so a tap
    /// changes lane and a key held by mistake leaves time to let go before the fall.
    /// </summary>
    public const float KEY_STEER_SPEED = 12f;

    public GamePlayController? controller;

    private bool _fieldFocused;

    public override void Awake() => controller ??= GetComponent<GamePlayController>();

    public override void LateUpdate() => _fieldFocused = controller?.inpStageId is { isFocused: true };

    public override void Update()
    {
        var play = controller;
        if (play is null || Manager.TopController() != play || Manager.Object?.ShieldActive == true) { return; }
        // Keys go to the debug stage input while it had the focus (Enter submits it and ends the edit before
        // this runs, so the focus is read as the last frame left it).
        if (_fieldFocused) { return; }
        if (!play.HasStarted && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))
        {
            play.StartGame();
            return;
        }
        if (Input.GetKeyDown(Key.P) && play.GetComponent<RunPause>() is { } pause)
        {
            pause.Pause();
            return;
        }
        int dir = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1 : 0) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1 : 0);
        if (dir == 0) { return; }
        var input = play.PlayerController?.PlayerMovementInput;
        if (input is null) { return; }
        float width = Screen.width > 0 ? Screen.width : 1;
        float pixels = dir * KEY_STEER_SPEED * Time.deltaTime / PlayerFollowPath.DRAG_WIDTH_UNITS * width;
        input.Drag(new Vector2(pixels, 0));
    }
}
