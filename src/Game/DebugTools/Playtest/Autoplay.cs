using DigitRun.Engine;

/// <summary>
/// --autoplay: the playtest bot plays stage after stage in the game itself. Every play screen gets a
/// <see cref="PlaytestBot"/> that steers and an <see cref="AutoplayPlayer"/> that taps to play and answers the
/// result screen; <see cref="AutoplayDialogs"/> answers the dialogs that would otherwise wait for a person.
/// </summary>
public static class Autoplay
{
    private sealed class Switch
    {
        public bool enabled;
        public BotSkill skill = BotSkill.Careful;
    }

    private static Switch State => GameEngine.Current.GetService(static () => new Switch());

    /// <summary>Whether play screens are played by the bot (set once by the App).</summary>
    public static bool Enabled
    {
        get => State.enabled;
        set => State.enabled = value;
    }

    /// <summary>How the bot plays (careful unless chosen otherwise).</summary>
    public static BotSkill Skill
    {
        get => State.skill;
        set => State.skill = value;
    }

    /// <summary>Turns autoplay on for this engine, with the dialog answerer kept across scene loads.</summary>
    public static void Start(BotSkill skill)
    {
        Enabled = true;
        Skill = skill;
        var node = new Node(AutoplayDialogs.NODE_NAME);
        node.AddComponent<AutoplayDialogs>();
        Node.DontDestroyOnLoad(node);
    }

    /// <summary>Adds the bot and its helper to a play screen being built (its root still inactive).</summary>
    public static void AddTo(Node playRoot, GamePlayController controller)
    {
        playRoot.AddComponent(new PlaytestBot { settings = new BotSettings { Skill = Skill }, controller = controller });
        playRoot.AddComponent(new AutoplayPlayer { controller = controller });
    }
}
