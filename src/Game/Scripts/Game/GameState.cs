/// <summary>The play screen's coarse state: the home screen before the tap, a run, or paused.</summary>
public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Pause = 2,
}
