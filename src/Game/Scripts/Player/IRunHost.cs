/// <summary>
/// What the player's components tell the screen that runs them (the play screen): the loss, the win, the win zone's
/// start and the camera to switch. Given to the player at set-up; a player without one (the stage maker's road)
/// reports nothing.
/// </summary>
public interface IRunHost
{
    CameraStateController? CamStateController { get; }
    StageData? CurrentStageData { get; }
    /// <summary>Game time at which the run's timed part ended (the win zone was entered).</summary>
    float TimeEndPlay { get; set; }
    void SetEndPointWinSpline();
    void OnLose(string reason, bool isFallOutRoad);
    void OnWin();
}
