/// <summary>What a saw is doing: sweeping towards one side, or pausing between sweeps.</summary>
public enum SawState
{
    Left = 0,
    Right = 1,
    Wait = 2,
}
