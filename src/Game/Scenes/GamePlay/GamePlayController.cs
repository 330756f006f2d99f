using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// The play screen: one attempt at one stage, from the home screen through the run to a win or a loss.
/// The player and the win zone reach it through <see cref="Instance"/>.
/// </summary>
public class GamePlayController : Controller
{
    public const string GAMEPLAY_SCENE_NAME = "PreGamePlay";

    private sealed class Slot
    {
        public GamePlayController? instance;
        public int currentStageId;
    }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    /// <summary>The play screen of the current engine, or null when none is loaded.</summary>
    public static GamePlayController? Instance => S.instance is { IsDestroyed: false } i ? i : null;

    /// <summary>The stage number of the attempt being played.</summary>
    public static int CurrentStageId => S.currentStageId;

    public PlayerController? playerController;
    public StageSetup? stageSetup;
    public List<CameraStateController> camStateController = new();
    public GameState currentGameState = GameState.Prepare;
    public int currentStageId;
    public int stageLoad;
    public bool isShowingResult;
    public float timer;
    public bool stopTrackingTime;
    public int loseCount;

    public PlayerController? PlayerController => playerController;
    public StageData? CurrentStageData => stageSetup?.CurrentStageData;
    public CameraStateController? CamStateController { get; set; }
    public GameState CurrentGameState => currentGameState;
    public float TimeStartPlay { get; set; }
    public float TimeEndPlay { get; set; }

    public override string SceneName() => GAMEPLAY_SCENE_NAME;

    public override void Awake()
    {
        S.instance = this;
        base.Awake();
    }

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        S.currentStageId = currentStageId;
    }

    public override void OnDestroy()
    {
        var s = S;
        if (s.instance == this) { s.instance = null; }
    }

    /// <summary>A fatal contact or a fall ended the run; ignored unless the player is running.</summary>
    public void OnLose(string reason, bool isFallOutRoad)
    {
        if (playerController is null || playerController.PlayerState != PlayerState.Running) { return; }
        playerController.PlayerState = PlayerState.ShowingResult;
        stopTrackingTime = true;
    }

    /// <summary>The stage is won; a second call for the same attempt is ignored.</summary>
    public void OnWin()
    {
        if (playerController is null || playerController.PlayerState == PlayerState.ShowingResult) { return; }
        playerController.PlayerState = PlayerState.ShowingResult;
        stopTrackingTime = true;
    }

    /// <summary>The player reached the win zone: it follows the zone's path from here.</summary>
    public void SetEndPointWinSpline()
    {
        var zone = stageSetup?.WinSegment;
        if (playerController is null || zone?.WinComputer is null) { return; }
        playerController.ChangeFollowSpline(zone.WinComputer);
        zone.SetupOnWin(playerController.PlayerNumber);
    }

    public void ChangeGameState(GameState gameState) => currentGameState = gameState;
}
