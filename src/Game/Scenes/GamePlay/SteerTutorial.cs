using System.Globalization;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// The first-run steering hint: an animated hand dragging left and right over the road. It shows on the home screen
/// of a player who has never steered, and in the first seconds of stage 1 until the first drag; once the player has
/// steered in two different stages it never shows again. The stages steered in are stored under
/// <see cref="STEERED_STAGES_KEY"/> as a comma-separated list of at most two stage numbers.
/// </summary>
public sealed class SteerTutorial : Component
{
    public const string STEERED_STAGES_KEY = "tutorial_steered_stages";
    /// <summary>Stages steered in after which the hand is gone for good.</summary>
    public const int STAGES_TO_LEARN = 2;
    /// <summary>Seconds of play in stage 1 the hand stays up when the player does not drag.</summary>
    public const float IN_RUN_SECONDS = 5f;

    public GamePlayController? controller;
    /// <summary>The hand's root (built by <see cref="SteerHand.Build"/>); shown and hidden here.</summary>
    public Node? hand;

    private int _stagesSteered;
    private bool _recorded;

    /// <summary>Stages the stored list names (0, 1 or 2); entries that are not stage numbers are ignored.</summary>
    public static int StagesSteered() => StoredStages().Count;

    /// <summary>Whether the hand shows on the home screen for a player who has steered in <paramref name="stagesSteered"/> stages.</summary>
    public static bool ShowsOnHome(int stagesSteered) => stagesSteered == 0;

    /// <summary>Whether the hand shows during a run of <paramref name="stage"/>, <paramref name="playSeconds"/> in.</summary>
    public static bool ShowsInRun(int stage, int stagesSteered, bool steeredThisRun, float playSeconds) =>
        stage == 1 && stagesSteered < STAGES_TO_LEARN && !steeredThisRun && playSeconds < IN_RUN_SECONDS;

    /// <summary>Adds <paramref name="stage"/> to the stored stages steered in (once, up to two) in one write after the frame.</summary>
    public static void RecordSteered(int stage)
    {
        var stages = StoredStages();
        if (stages.Count >= STAGES_TO_LEARN || stages.Contains(stage)) { return; }
        stages.Add(stage);
        using (Prefs.Batch())
        {
            Prefs.SetString(STEERED_STAGES_KEY, string.Join(",", stages.Select(s => s.ToString(CultureInfo.InvariantCulture))));
            Prefs.Save();
        }
    }

    private static List<int> StoredStages()
    {
        var stages = new List<int>();
        foreach (var part in Prefs.GetString(STEERED_STAGES_KEY, "").Split(','))
        {
            if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0 && !stages.Contains(s)) { stages.Add(s); }
        }
        if (stages.Count > STAGES_TO_LEARN) { stages.RemoveRange(STAGES_TO_LEARN, stages.Count - STAGES_TO_LEARN); }
        return stages;
    }

    public override void Awake()
    {
        controller ??= GetComponent<GamePlayController>();
        // Read once per attempt: every attempt is a fresh load of the play screen.
        _stagesSteered = StagesSteered();
        hand?.SetActive(false);
    }

    public override void Update()
    {
        var play = controller;
        if (play is null || hand is null) { return; }
        var player = play.PlayerController;
        bool steered = player?.PlayerMovementInput is { steeredThisRun: true };
        if (steered && !_recorded)
        {
            _recorded = true;
            // A player who has learned has nothing left to record: reading the list again would allocate each attempt.
            if (_stagesSteered < STAGES_TO_LEARN) { RecordSteered(play.currentStageId); }
        }
        bool show = Manager.TopController() == play && Manager.Object?.ShieldActive != true && (play.HasStarted
            ? play.currentGameState == GameState.Playing && player?.PlayerState == PlayerState.Running
              && ShowsInRun(play.currentStageId, _stagesSteered, steered, play.timer)
            : ShowsOnHome(_stagesSteered) && play.homeUI.Count > 0 && play.homeUI[0].activeInHierarchy);
        if (show != hand.activeSelf) { hand.SetActive(show); }
    }
}
