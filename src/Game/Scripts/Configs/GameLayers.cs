using DigitRun.Engine;

/// <summary>
/// The physics layers the contact rules rely on. Layer names are a process-wide table in the engine,
/// so <see cref="DefineAll"/> may run any number of times (every engine, every test) with the same result.
/// </summary>
public static class GameLayers
{
    /// <summary>The player's body and its display.</summary>
    public const int PLAYER = 8;
    /// <summary>Road numbers, walls and bosses: things the player touches through triggers.</summary>
    public const int NUMBER = 9;
    /// <summary>Road pieces and win-zone floors: solid ground.</summary>
    public const int ROAD = 10;
    /// <summary>Deadly obstacles: touching a body on this layer ends the run (saw blades, bulkhead rails, spikes).</summary>
    public const int KILL = 11;
    /// <summary>Pre-broken pieces of digits and walls; they tumble on the road but never touch the player.</summary>
    public const int FRAGMENT = 12;
    /// <summary>Win-zone triggers and gates.</summary>
    public const int WIN_ZONE = 13;
    /// <summary>Decorations beside the road: drawn, never touched.</summary>
    public const int DECORATION = 14;
    /// <summary>Side blockers: solid walls the player slides along but cannot steer through.</summary>
    public const int SIDE_BLOCKER = 15;

    public const string PLAYER_NAME = "Player";
    public const string NUMBER_NAME = "Number";
    public const string ROAD_NAME = "Road";
    public const string KILL_NAME = "Kill";
    public const string FRAGMENT_NAME = "Fragment";
    public const string WIN_ZONE_NAME = "WinZone";
    public const string DECORATION_NAME = "Decoration";
    public const string SIDE_BLOCKER_NAME = "SideBlocker";

    public static void DefineAll()
    {
        Layers.Define(PLAYER, PLAYER_NAME);
        Layers.Define(NUMBER, NUMBER_NAME);
        Layers.Define(ROAD, ROAD_NAME);
        Layers.Define(KILL, KILL_NAME);
        Layers.Define(FRAGMENT, FRAGMENT_NAME);
        Layers.Define(WIN_ZONE, WIN_ZONE_NAME);
        Layers.Define(DECORATION, DECORATION_NAME);
        Layers.Define(SIDE_BLOCKER, SIDE_BLOCKER_NAME);
    }
}
