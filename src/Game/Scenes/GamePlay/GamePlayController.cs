using System.Globalization;
using DigitRun.Engine;
using Quillmoren.AdsMediation;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>
/// The play screen: one attempt at one stage, from the home screen through the run to a win or a loss.
/// Every attempt is a fresh load of the scene, so nothing here outlives it. The player reaches it as its
/// <see cref="IRunHost"/>, given at set-up.
/// </summary>
public partial class GamePlayController : Controller, IEvent<FPSEvent>, IRunHost
{
    public const string GAMEPLAY_SCENE_NAME = "PreGamePlay";
    public const int TARGET_FRAME_RATE = 120;
    public const float SCENE_FADE_DURATION = 0.15f;
    public const string KEY_ACCEPTED = "Accepted";
    public const string KEY_REPLAY_USED_TOTAL = "replay_used_total";
    public const string KEY_REVIVE_USED_TOTAL = "revive_used_total";
    public const string RMCF_CAMERA_ID = "camera_id";
    public const string RMCF_DATA_ID = "data_id";
    public const string RMCF_TOGGLE_POLICY = "toggle_policy";
    public const string RMCF_FIRST_WIN_STAGE_SHOW_ADS = "first_win_stage_show_ads";
    public const string LEVEL_FORMAT = "Level {0}";
    public const string PLAY_TIME_FORMAT = "play time sec: {0:0.000}";

    private sealed class Slot
    {
        public GamePlayController? instance;
        public int currentStageId;
        public Action<int, int>? onGameEndInterstitial;
    }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    /// <summary>The play screen of the current engine, or null when none is loaded.</summary>
    public static GamePlayController? Instance => S.instance is { IsDestroyed: false } i ? i : null;

    /// <summary>
    /// The play screen, when one other than <paramref name="before"/> shows its home screen: its home interface up and
    /// no scene shield over it (what a waiter for the next attempt's home screen looks for); else null.
    /// </summary>
    public static GamePlayController? HomeShownAfter(GamePlayController? before) =>
        Instance is { } p && p != before && p.homeUI.TrueForAll(static n => n.activeInHierarchy) && Manager.Object?.ShieldActive != true ? p : null;

    /// <summary>The stage number of the attempt being played.</summary>
    public static int CurrentStageId => S.currentStageId;

    /// <summary>Raised before a replay with (from stage, to stage); the game-side ad handling listens.</summary>
    public static Action<int, int>? onGameEndInterstitial
    {
        get => S.onGameEndInterstitial;
        set => S.onGameEndInterstitial = value;
    }

    public PlayerController? playerController;
    public StageSetup? stageSetup;
    public List<Text> txtStageId = new();
    public Text? txtMoney;
    public List<Node> homeUI = new();
    public List<Node> gameUI = new();
    public Node? defaultUI;
    public Node? v1_2UI;
    public InputField? inpStageId;
    public List<CameraStateController> camStateController = new();
    public Text? txtCount;
    public Text? txtCountDef;
    public Text? txtRealStage;
    public Text? txtDataId;
    public Text? debugPlayTime;

    public GameState currentGameState = GameState.Prepare;
    public int currentStageId;
    public int stageLoad;
    public bool isShowingResult;
    public float timer;
    public bool stopTrackingTime;
    public int loseCount;
    public Routine? waitShowAds;
    public StageMakerData? stageMakerData;
    public int DataIdGetFromRMCF;

    private bool _listeningFps;
    private bool _homeViewLogged;
    private bool _started;
    private PlayerState _stateBeforePause;
    private PlayerState? _stateBeforeNoInternet;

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
        if (playerController is not null) { playerController.runHost = this; }
        base.Awake();
        // The stage build holds the clock under its own key and lets go once built; a hold left from the
        // interstitial before this load went with that build, so the clock now runs.
        Time.timeScale = 1f;
        SetActive(homeUI, false);
        EventManager.AddListener<FPSEvent>(this);
        _listeningFps = true;
        if (txtMoney is not null) { txtMoney.text = User.GetCurrencyOwned(CurrencyType.Money).ToString(CultureInfo.InvariantCulture); }
        Application.targetFrameRate = TARGET_FRAME_RATE;
        Manager.SceneFadeDuration = SCENE_FADE_DURATION;
    }

    public override void OnDestroy()
    {
        var s = S;
        if (s.instance == this) { s.instance = null; }
        if (playerController is not null && playerController.runHost == this) { playerController.runHost = null; }
        if (_listeningFps) { EventManager.RemoveListener<FPSEvent>(this); _listeningFps = false; }
    }

    /// <summary>Each frame-rate report shows the home screen (it is measured once per load).</summary>
    public void OnEventRaise(FPSEvent e)
    {
        if (!_started) { SetActive(homeUI, true); }
    }

    public override void OnActive(object? data)
    {
        if (Prefs.GetInt(KEY_ACCEPTED, 0) == 0 && GameRemoteConfig.TogglePolicy())
        {
            Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.POLICY) { onOk = OnPolicyAccepted });
        }
        PickCameraRig(GameRemoteConfig.CameraId());
        defaultUI?.SetActive(true);
        v1_2UI?.SetActive(false);
        base.OnActive(data);

        if (data is StageMakerData handOver)
        {
            stageMakerData = handOver;
            currentStageId = handOver.stageId;
            DataIdGetFromRMCF = handOver.dataId;
        }
        else
        {
            currentStageId = User.GetStagesPlaying();
            DataIdGetFromRMCF = GameRemoteConfig.DataId();
        }
        S.currentStageId = currentStageId;
        inpStageId?.onSubmit.AddListener(OnSubmitStageId);

        txtCount?.Node.SetActive(false);
        txtCountDef?.Node.SetActive(false);
        string level = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, currentStageId);
        foreach (var label in txtStageId) { label.text = level; }
        if (txtDataId is not null) { txtDataId.text = "data set " + DataIdGetFromRMCF.ToString(CultureInfo.InvariantCulture); }
        stageLoad = stageMakerData is { exactRecord: true } ? currentStageId : StageNumberRule.LoadedStageNumber(currentStageId);
        if (txtRealStage is not null) { txtRealStage.text = "record " + stageLoad.ToString(CultureInfo.InvariantCulture); }

        LoadStageGuarded();
        DressPlayer();
        FirebaseManager.LogEvent("Home_Show");
        // The home screen of the scheduled stage offers the store review (the App made the prompt; tests do not).
        InAppReview.TryGetInstance()?.ShowRate(currentStageId);
        AdsManager.Instance.ShowBanner(AdPlacement.Game_Banner, new BannerTransform(AdPosition.Bottom));
        GameEngine.Current.TryGetService<RunWatch>()?.Opened?.Invoke(this);
    }

    private void OnPolicyAccepted()
    {
        Prefs.SetInt(KEY_ACCEPTED, 1);
        Prefs.Save();
    }

    /// <summary>
    /// Only the rig at <paramref name="cameraId"/> stays active. An index that names no rig would leave no
    /// camera to switch, so it falls back to rig 0 with a warning.
    /// </summary>
    public void PickCameraRig(int cameraId)
    {
        if (camStateController.Count == 0) { CamStateController = null; return; }
        if (cameraId < 0 || cameraId >= camStateController.Count)
        {
            Log.Warning($"camera_id {cameraId} names no camera rig (there are {camStateController.Count}); using rig 0");
            cameraId = 0;
        }
        for (int i = 0; i < camStateController.Count; i++) { camStateController[i].Node.SetActive(i == cameraId); }
        CamStateController = camStateController[cameraId];
    }

    // A record that cannot be built must still leave a home screen to tap and a stage to move on to.
    private void LoadStageGuarded()
    {
        if (stageSetup is null) { return; }
        try
        {
            stageSetup.LoadStage(stageLoad, DataIdGetFromRMCF, out var record);
            if (record is null) { Log.Error($"stage {currentStageId} (record {stageLoad}, data set {DataIdGetFromRMCF}) has no record; the road is empty"); }
        }
        catch (Exception e)
        {
            Log.Error($"stage {currentStageId} (record {stageLoad}, data set {DataIdGetFromRMCF}) could not be built: {e.Message}");
            Time.ReleasePause(PauseOwner.StageBuild);
        }
    }

    /// <summary>The debug stage input: a whole number opens that stage; anything else is logged and changes nothing.</summary>
    public void OnSubmitStageId(string text)
    {
        if (!int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stage) || stage < 1)
        {
            Log.Warning($"stage input \"{text}\" is not a stage number; nothing changes");
            return;
        }
        User.SetStagesPlaying(stage);
        Manager.Load(GAMEPLAY_SCENE_NAME, new StageMakerData(stage, DataIdGetFromRMCF));
    }

    public override void Update()
    {
        if (!_homeViewLogged)
        {
            _homeViewLogged = true;
            FirebaseManager.LogEvent("Home_View");
        }
        if (currentGameState == GameState.Pause)
        {
            if (playerController is not null) { playerController.PlayerState = PlayerState.Idle; }
        }
        else if (currentGameState == GameState.Playing && !stopTrackingTime)
        {
            timer += Time.deltaTime;
            // A new text is a new string every frame: written only while the debug label is shown.
            if (debugPlayTime is { } label && label.Node.activeInHierarchy) { label.text = string.Format(CultureInfo.InvariantCulture, PLAY_TIME_FORMAT, timer); }
        }
    }

    /// <summary>Changes the game state; leaving <see cref="GameState.Pause"/> gives the player back the state it had.</summary>
    public void ChangeGameState(GameState gameState)
    {
        if (gameState == currentGameState) { return; }
        if (gameState == GameState.Pause && playerController is not null) { _stateBeforePause = playerController.PlayerState; }
        if (currentGameState == GameState.Pause && playerController is not null) { playerController.PlayerState = _stateBeforePause; }
        currentGameState = gameState;
    }

    /// <summary>Tap to play. A second tap (a key and a click in one frame, a tap during the fade) starts nothing.</summary>
    public void StartGame()
    {
        if (_started || currentGameState != GameState.Prepare || playerController is null) { return; }
        _started = true;
        SetActive(homeUI, false);
        SetActive(gameUI, true);
        playerController.PlayerState = PlayerState.Running;
        currentGameState = GameState.Playing;
        UseUpTrialLook();
        string stage = currentStageId.ToString(CultureInfo.InvariantCulture);
        FirebaseManager.LogEvent("Home_Btn_TapToPlay_Tap", "stage_id", stage);
        Quillmoren.AppsFlyerWrapperNS.AppsFlyerWrapper.LogEvent("Home_Btn_TapToPlay_Tap", "stage_id", stage);
        FirebaseManager.LogEvent("GamePlay_View", "stage_id", currentStageId);
        TimeStartPlay = Time.time;
        GameEngine.Current.TryGetService<RunWatch>()?.Started?.Invoke(this);
    }

    /// <summary>True once the tap to play was taken.</summary>
    public bool HasStarted => _started;

    /// <summary>The no-internet popup opened: a running player (or one in the win run) stops and remembers it.</summary>
    public void StopRunForNoInternet()
    {
        var player = playerController;
        if (player is null || _stateBeforeNoInternet is not null) { return; }
        if (player.PlayerState != PlayerState.Running && player.PlayerState != PlayerState.InWinAnim) { return; }
        _stateBeforeNoInternet = player.PlayerState;
        player.PlayerState = PlayerState.Idle;
    }

    /// <summary>The connection is back: the stopped player goes on as it was, steering from where it stands.</summary>
    public void ResumeRunAfterInternet()
    {
        var player = playerController;
        if (player is null || _stateBeforeNoInternet is not { } before) { return; }
        _stateBeforeNoInternet = null;
        if (player.PlayerState != PlayerState.Idle) { return; }
        player.PlayerState = before;
        var follow = player.PlayerFollowPath;
        player.PlayerMovementInput?.ReseedFromOffset(follow?.Follower?.motionOffset.X ?? 0f);
    }

    /// <summary>The back key has nothing to close on the play screen (it is the main scene).</summary>
    public override void OnKeyBack() { }

    public override void OnHidden()
    {
        base.OnHidden();
        if (waitShowAds is not null)
        {
            StopRoutine(waitShowAds);
            waitShowAds = null;
            // The stage-end wait put the loading indicator up; it must not outlive the screen.
            AdsManager.ToggleLoading(false);
        }
    }

    /// <summary>Debug: the stage maker on the loaded record.</summary>
    public void OnEditStage() => Manager.Load("StageMaker", new StageMakerData(stageLoad, DataIdGetFromRMCF));

    private static void SetActive(List<Node> nodes, bool on)
    {
        foreach (var n in nodes) { n.SetActive(on); }
    }
}
