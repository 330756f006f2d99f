using DigitRun.Engine;

/// <summary>
/// One camera rig: seven views, of which the one for the current state gets priority 10 and the others 1,
/// so the camera brain blends to it. A view left empty in the rig is skipped.
/// </summary>
public class CameraStateController : Component
{
    public const int ActivePriority = 10;
    public const int IdlePriority = 1;

    public CameraState camState;
    public CameraView? mainCam;
    public CameraView? leftCam;
    public CameraView? rightCam;
    public CameraView? winCam;
    public CameraView? winBossCam;
    public CameraView? dieCam;
    public CameraView? winSlopeCam;

    public CameraState CamState => camState;

    /// <summary>Stores the state and raises its view above the others.</summary>
    public void ChangeCamera(CameraState state)
    {
        camState = state;
        var active = ViewOf(state);
        SetPriority(mainCam, active);
        SetPriority(leftCam, active);
        SetPriority(rightCam, active);
        SetPriority(winCam, active);
        SetPriority(winBossCam, active);
        SetPriority(dieCam, active);
        SetPriority(winSlopeCam, active);
    }

    public CameraView? ViewOf(CameraState state) => state switch
    {
        CameraState.Normal => mainCam,
        CameraState.Left => leftCam,
        CameraState.Right => rightCam,
        CameraState.Win => winCam,
        CameraState.BossFight => winBossCam,
        CameraState.Slope => winSlopeCam,
        CameraState.Die => dieCam,
        _ => mainCam,
    };

    private static void SetPriority(CameraView? view, CameraView? active)
    {
        if (view is null) { return; }
        view.priority = ReferenceEquals(view, active) ? ActivePriority : IdlePriority;
    }
}
