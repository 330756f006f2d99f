/// <summary>
/// Key names of the object and segment templates that the authored stages use. An object template is
/// registered at "StageObjects/" + key, a segment template at "SegmentObjects/" + key.
/// </summary>
public static class StageKeys
{
    // Segments.
    public const string STRAIGHT_SEGMENT = "straight";
    public const string CURVED_SEGMENT = "curved";

    // Objects with a data string.
    public const string NUMBER = "number";
    public const string WALL = "wall";
    public const string SAW = Const.SAW_KEY_NAME;
    public const string BULKHEAD = "bulkhead";

    // Objects without a data string.
    public const string SPEED_PAD = "speedPad";
    public const string RAMP = "ramp";
    public const string DAMAGE_ZONE = "damageZone";
    public const string SPIKES = "spikes";
    public const string SIDE_BLOCKER = "sideBlocker";

    // Decorations beside the road.
    public const string TREE = "tree";
    public const string ROCK = "rock";
    public const string FLAG = "flag";

    // The three win zones, registered as templates; a stage scene instantiates all three and the stage
    // assembly activates the one the record's win type asks for.
    public const string WIN_SEGMENT_BREAK_PATH = "WinSegments/BreakWall";
    public const string WIN_SEGMENT_SLOPE_PATH = "WinSegments/Slope";
    public const string WIN_SEGMENT_BOSS_PATH = "WinSegments/BossFight";
}
