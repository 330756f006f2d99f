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
        public int attemptLimit;
        public int attemptsStarted;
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

    /// <summary>Attempts the bot starts before it stops (0: no end); the last one's result screen is left to the player.</summary>
    public static int AttemptLimit
    {
        get => State.attemptLimit;
        set => State.attemptLimit = Math.Max(0, value);
    }

    /// <summary>Attempts the bot has started on this engine.</summary>
    public static int AttemptsStarted => State.attemptsStarted;

    /// <summary>Whether the bot starts another attempt: no limit, or fewer started than it.</summary>
    public static bool StartsAnother => State.attemptLimit == 0 || State.attemptsStarted < State.attemptLimit;

    /// <summary>Whether the bot answers a result screen: not the last attempt's under a limit, which is left up.</summary>
    public static bool AnswersResults => StartsAnother;

    /// <summary>Counts an attempt the bot started.</summary>
    public static void CountAttempt() => State.attemptsStarted++;

    /// <summary>Turns autoplay on for this engine, with the dialog answerer kept across scene loads.</summary>
    /// <param name="attemptLimit">Attempts to play before stopping (0: no end).</param>
    public static void Start(BotSkill skill, int attemptLimit = 0)
    {
        Enabled = true;
        Skill = skill;
        AttemptLimit = attemptLimit;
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
