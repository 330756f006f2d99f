/// <summary>Where the player is in an attempt: waiting for the tap, running, in the win run, or done.</summary>
public enum PlayerState
{
    Idle = 0,
    Running = 1,
    InWinAnim = 2,
    ShowingResult = 3,
}
