/// <summary>Which win zone ends a stage. Stored as its integer in stage records.</summary>
public enum WinType
{
    Slope = 0,
    BreakWall = 1,
    BossFight = 2,
}
