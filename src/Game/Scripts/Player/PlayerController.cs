using System.Collections;
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The running number: its value and state, its running speed from the value, the fall check, the jump, win and
/// boss animations, the auras by value band and the restore after a revive. Contact rules change the value
/// (<see cref="PlayerCollision"/>); the path follower and steering move it (<see cref="PlayerFollowPath"/>,
/// <see cref="PlayerMovementInput"/>).
/// </summary>
public class PlayerController : Component, IEvent<GameEvent>
{
    public PlayerCollision? _playerCollision;
    public PlayerFollowPath? _playerFollowPath;
    public PlayerMovementInput? _playerMovementInput;
    public Rigidbody? _playerRigidbody;
    public PlayerBuffController? _playerBuffController;
    public CharacterNumber? playerNumberModel;
    public BoxCollider? modelCollider;
    public Animator? playerAnim;
    public Node? effect1000;
    public Node? effect5000;
    public Node? effect10000;
    public float durationUp = 0.7f;
    public float durationDown = 0.7f;
    public float speedChange = 1.5f;
    public StageSetup? stageSetup;
    /// <summary>The body's contact box; its width follows the display so wide numbers touch what they cover.</summary>
    public BoxCollider? bodyCollider;

    public int numberOnWin;
    public int number = START_NUMBER;
    public PlayerState _playerState;
    /// <summary>The screen told of the run's loss and win (the play screen sets itself here); none: nothing is reported.</summary>
    public IRunHost? runHost;
    public bool blockRight;
    public bool blockLeft;

    /// <summary>Whether a side blocker the player touches stops a sideways move of sign <paramref name="dx"/> (0 moves nowhere and is never stopped).</summary>
    public bool SideBlocks(float dx) => (blockLeft && dx < 0) || (blockRight && dx > 0);
    public bool isFalling;
    public bool blockChangeOffset;
    public bool isInvincible;
    public bool stopCheck;
    public float startFall;

    public const int START_NUMBER = 2;
    public const int INVINCIBLE_NUMBER = 10000;
    public const float INVINCIBLE_SPEED = 60f;
    public const float FALL_HEIGHT = -0.65f;
    public const float FALL_LOSS_DELAY = 1f;
    public const float WIN_RUN_ACCELERATION = 0.2f;
    public const float WIN_RUN_CENTERING = 0.1f;
    public const string FALL_REASON = "fall out of road";
    public const string JUMP_TRIGGER = "Jump";
    public const string WIN_TRIGGER = "Win";
    public const string BOSS_FIGHT_TRIGGER = "BossFight";
    /// <summary>First values of the 1000 and 5000 aura bands (the 10000 band starts at <see cref="INVINCIBLE_NUMBER"/>).</summary>
    public const int AURA_LOW_FROM = 1000, AURA_MID_FROM = 3000;

    // Holders of the running speed (see SpeedHolder); the wall count lets overlapping drains end one by one.
    private readonly bool[] _holds = new bool[5];
    private int _wallDrains;
    private bool _fallReported;
    private bool _listening;
    private Tween _jumpTween;
    private Tween _winUp;
    private Tween _winZ;
    private Tween _countTween;
    private Vector3 _jumpForce;
    private Action? _jumpComplete;
    private float _jumpSpeed;
    private Func<Vector3>? _jumpForceGetter;
    private Action<Vector3>? _setJumpUpVelocity;
    private Action? _jumpDown;
    private Action<Vector3>? _setBodyVelocity;
    private Action? _jumpEnd;
    private static readonly Func<Vector3> ZeroVelocity = static () => Vector3.Zero;
    private Action<int>? _onCountStep;
    private Action? _onCountDone;
    private int _countTarget;
    private Action? _countComplete;

    public int PlayerNumber
    {
        get => number;
        set
        {
            number = value;
            if (number >= INVINCIBLE_NUMBER) { isInvincible = true; }
        }
    }

    public PlayerState PlayerState { get => _playerState; set => _playerState = value; }
    // Found on first use as well as when created: a scene builder wires the player before it is activated.
    public PlayerCollision? PlayerCollision => _playerCollision ??= GetComponent<PlayerCollision>();
    public PlayerFollowPath? PlayerFollowPath => _playerFollowPath ??= GetComponent<PlayerFollowPath>();
    public PlayerMovementInput? PlayerMovementInput => _playerMovementInput ??= GetComponent<PlayerMovementInput>();
    public Rigidbody? PlayerRigidbody => _playerRigidbody ??= GetComponent<Rigidbody>();
    public CharacterNumber? PlayerNumberModel => playerNumberModel;
    public PlayerBuffController? PlayerBuffController => _playerBuffController ??= GetComponent<PlayerBuffController>();
    public StageSetup? StageSetup { get => stageSetup; set => stageSetup = value; }
    public float NumberModelWidthScaled => playerNumberModel?.NumberModelWidthScaled ?? 0f;

    /// <summary>An obstacle, a wall drain, a damage zone, a speed pad or a jump holds the speed; the per-frame update is off.</summary>
    public bool CollidingObstacles
    {
        get
        {
            for (int i = 0; i < _holds.Length; i++) { if (_holds[i]) { return true; } }
            return false;
        }
        set
        {
            if (value) { _holds[(int)SpeedHolder.Obstacle] = true; return; }
            ReleaseAllSpeedHolds();
        }
    }

    public bool IsSpeedHeldBy(SpeedHolder who) => _holds[(int)who];

    /// <summary>Wall drains still running on the player.</summary>
    public int ActiveWallDrains => _wallDrains;

    public override void Awake()
    {
        EventManager.AddListener<GameEvent>(this);
        _listening = true;
        _playerCollision ??= GetComponent<PlayerCollision>();
        _playerFollowPath ??= GetComponent<PlayerFollowPath>();
        _playerMovementInput ??= GetComponent<PlayerMovementInput>();
        _playerRigidbody ??= GetComponent<Rigidbody>();
        _playerBuffController ??= GetComponent<PlayerBuffController>();
        _onCountStep = OnCountStep;
        _onCountDone = OnCountDone;
        // Callbacks made once: a jump (every ramp) then allocates nothing.
        _jumpForceGetter = () => _jumpForce;
        _setJumpUpVelocity = SetJumpUpVelocity;
        _jumpDown = JumpDown;
        _setBodyVelocity = SetBodyVelocity;
        _jumpEnd = JumpEnd;
        number = START_NUMBER;
        isInvincible = false;
        if (playerNumberModel is not null) { playerNumberModel.Number = START_NUMBER; }
        GameEvent.Trigger(Const.INTERACT_NUMBER, START_NUMBER);
    }

    public override void Start()
    {
        // Built with the scene, before the first frame: the value changes of a run then never clone a digit.
        playerNumberModel?.PrewarmDigits();
        playerNumberModel?.OnChangeMaterialColor(number);
        // A stage built after the player was created (the play scene builds it on activation) has not heard the
        // start value yet; the road numbers recolour against it again here, before the first frame.
        GameEvent.Trigger(Const.INTERACT_NUMBER, number);
    }

    public override void OnDestroy()
    {
        if (_listening) { EventManager.RemoveListener<GameEvent>(this); _listening = false; }
    }

    public void OnEventRaise(GameEvent e)
    {
        if (e.keyName != Const.INTERACT_NUMBER) { return; }
        // Reaching 10000 makes the player invincible at once, whatever holds the speed at that moment.
        if (number >= INVINCIBLE_NUMBER) { isInvincible = true; }
        RebuildDisplay();
        ShowAura(number, broken: false);
    }

    /// <summary>Shows the player's value: digits rebuilt and scaled, in the absorbable look; the body's box follows the width.</summary>
    public void RebuildDisplay()
    {
        if (playerNumberModel is null) { return; }
        playerNumberModel.ChangeNumberModel(number, true, true);
        if (bodyCollider is not null)
        {
            var size = bodyCollider.size;
            float width = MathF.Max(PlayerTemplates.MIN_BODY_WIDTH, playerNumberModel.NumberModelWidthScaled * PlayerTemplates.MODEL_SCALE);
            bodyCollider.size = size with { X = width };
        }
    }

    /// <summary>Exactly one aura (1000-2999, 3000-9999, 10000 and above) or none; all off while broken.</summary>
    private void ShowAura(int value, bool broken)
    {
        int band = broken ? 0 : AuraBand(value);
        effect1000?.SetActive(band == 1);
        effect5000?.SetActive(band == 2);
        effect10000?.SetActive(band == 3);
    }

    /// <summary>0 = no aura, 1 = <see cref="effect1000"/>, 2 = <see cref="effect5000"/>, 3 = <see cref="effect10000"/>.</summary>
    public static int AuraBand(int value) =>
        value >= INVINCIBLE_NUMBER ? 3 : value >= AURA_MID_FROM ? 2 : value >= AURA_LOW_FROM ? 1 : 0;

    /// <summary>Below 10000: 15 × curve(value / 10000). From 10000 on: 60, and the player is invincible for good.</summary>
    public float CalculatePlayerSpeedGamePlay()
    {
        if (number >= INVINCIBLE_NUMBER)
        {
            isInvincible = true;
            return INVINCIBLE_SPEED;
        }
        var curve = playerNumberModel?.SpeedModifyCurve ?? NumberCurves.CreateSpeedModifyCurve();
        return Const.MIN_SPEED_GAMEPLAY * curve.Evaluate(number / (float)Const.MAX_NUMBER);
    }

    public override void Update()
    {
        if (stopCheck) { return; }
        FallCheck();
        if (stopCheck) { return; }
        switch (_playerState)
        {
            case PlayerState.Idle:
            case PlayerState.ShowingResult:
                if (_playerBuffController is not null && _playerBuffController.enabled) { _playerBuffController.DisableBuff(); }
                break;
            case PlayerState.Running:
                if (isFalling) { _playerFollowPath?.SetPlayerFollowSpeed(0f); break; }
                bool buffOn = _playerBuffController is not null && _playerBuffController.enabled;
                if (!buffOn && !CollidingObstacles) { _playerFollowPath?.SetPlayerFollowSpeed(CalculatePlayerSpeedGamePlay()); }
                break;
            case PlayerState.InWinAnim:
                // The speed-up and the centring are per frame: a paused clock must not keep adding them.
                if (_playerFollowPath is not null && Time.deltaTime > 0f)
                {
                    _playerFollowPath.SetPlayerFollowSpeed(_playerFollowPath.TargetSpeed + WIN_RUN_ACCELERATION);
                    _playerFollowPath.MoveTowardsPlayerToTargetOffset(FollowerPhysicsMode.Transform, true, Vector2.Zero, WIN_RUN_CENTERING);
                }
                break;
        }
    }

    /// <summary>
    /// Armed once when the player drops to -0.65; the loss follows one second of game time later, once. While
    /// falling the running speed stays at 0 and steering is off.
    /// </summary>
    private void FallCheck()
    {
        if (isFalling)
        {
            if (!_fallReported && runHost is not null && Time.time - startFall >= FALL_LOSS_DELAY)
            {
                _fallReported = true;
                stopCheck = true;
                ReportLose(FALL_REASON, true);
            }
            return;
        }
        if (transform.position.Y <= FALL_HEIGHT)
        {
            startFall = Time.time;
            isFalling = true;
            blockChangeOffset = true;
            _fallReported = false;
            _playerFollowPath?.SetPlayerFollowSpeed(0f);
        }
    }

    /// <summary>A plain obstacle hold: the speed update by value stays off until the holds are released.</summary>
    public void ChangeSpeedByObstacles(float targetSpeed) => HoldSpeed(SpeedHolder.Obstacle, targetSpeed);

    /// <summary>Holds the running speed at <paramref name="targetSpeed"/> on behalf of <paramref name="who"/>.</summary>
    public void HoldSpeed(SpeedHolder who, float targetSpeed)
    {
        _holds[(int)who] = true;
        _playerFollowPath?.SetPlayerFollowSpeed(targetSpeed);
    }

    /// <summary>Releases the hold of <paramref name="who"/> only; others keep theirs.</summary>
    public void ReleaseSpeed(SpeedHolder who)
    {
        if (who == SpeedHolder.Wall && _wallDrains > 0) { return; }
        _holds[(int)who] = false;
    }

    /// <summary>A wall drain starts: it holds the speed until it and every other running drain have ended.</summary>
    public void BeginWallDrain(float targetSpeed)
    {
        _wallDrains++;
        HoldSpeed(SpeedHolder.Wall, targetSpeed);
    }

    public void EndWallDrain()
    {
        if (_wallDrains > 0) { _wallDrains--; }
        if (_wallDrains == 0) { _holds[(int)SpeedHolder.Wall] = false; }
    }

    public void ReleaseAllSpeedHolds()
    {
        Array.Clear(_holds);
        _wallDrains = 0;
    }

    /// <summary>Jump from a ramp: up along <paramref name="forceDir"/> for <see cref="durationUp"/>, down for <see cref="durationDown"/>, faster along the road meanwhile.</summary>
    public void AddForce(Vector3 forceDir, Action? onComplete)
    {
        var body = _playerRigidbody;
        if (body is not null) { body.isKinematic = false; }
        playerAnim?.SetTrigger(JUMP_TRIGGER);
        _jumpSpeed = (_playerFollowPath?.TargetSpeed ?? 0f) * speedChange;
        _jumpForce = forceDir;
        _jumpComplete = onComplete;
        _holds[(int)SpeedHolder.Jump] = true;
        _jumpTween.Kill();
        _jumpTween = Tweens.To(_jumpForceGetter!, _setJumpUpVelocity!, Vector3.Zero, durationUp).OnComplete(_jumpDown!);
    }

    private void SetJumpUpVelocity(Vector3 v)
    {
        // The jump holds the speed only while the player still runs; a contact that ended the run wins.
        if (_playerState == PlayerState.Running && !isFalling) { _playerFollowPath?.SetPlayerFollowSpeed(_jumpSpeed); }
        if (_playerRigidbody is not null) { _playerRigidbody.velocity = v; }
    }

    private void JumpDown()
    {
        _jumpTween = Tweens.To(ZeroVelocity, _setBodyVelocity!, -_jumpForce, durationDown).OnComplete(_jumpEnd!);
    }

    private void SetBodyVelocity(Vector3 v)
    {
        if (_playerRigidbody is not null) { _playerRigidbody.velocity = v; }
    }

    private void JumpEnd()
    {
        _holds[(int)SpeedHolder.Jump] = false;
        var done = _jumpComplete;
        _jumpComplete = null;
        done?.Invoke();
        SetBodyVelocity(Vector3.Zero);
    }

    /// <summary>Breaks the display into fragments (auras off) or makes it whole again (auras by value).</summary>
    public void ChangeStateNumberModel(bool isBreaked)
    {
        if (isBreaked) { GameAudio.Play(Const_Sound.Break); }
        ShowAura(number, isBreaked);
        playerNumberModel?.ChangeStateNumberModel(isBreaked, false);
    }

    /// <summary>Scatters the digits (the body stays where it is) or joins them again.</summary>
    public void NumberOnFallOutRoad(bool isSeparate)
    {
        if (_playerRigidbody is not null) { _playerRigidbody.isKinematic = isSeparate; }
        playerNumberModel?.SeparateNumberChar(isSeparate);
    }

    /// <summary>The win hop: up to 3 and back in 0.5 s while moving back to z -4.</summary>
    public void OnWinAnimation()
    {
        playerAnim?.SetTrigger(WIN_TRIGGER);
        var display = playerNumberModel?.transform;
        if (display is null) { return; }
        _winUp.Kill();
        _winZ.Kill();
        _winUp = Tweens.LocalMoveY(display, 3f, 0.25f).OnComplete(WinHopDown);
        _winZ = Tweens.LocalMoveZ(display, -4f, 0.5f);
    }

    private void WinHopDown()
    {
        var display = playerNumberModel?.transform;
        if (display is not null) { _winUp = Tweens.LocalMoveY(display, 0f, 0.25f); }
    }

    /// <summary>Outside the arena the player stops checking, fires "BossFight" and a second later its display can touch the boss.</summary>
    public void BossFightAnimation(WinType winType)
    {
        if (winType == WinType.BossFight) { return; }
        stopCheck = true;
        // The player halts at the boss while its display charges, so the display meets the boss's trigger when
        // its collider comes on a second later, however fast the win run had become.
        _playerFollowPath?.SetPlayerFollowSpeed(0f);
        playerAnim?.SetTrigger(BOSS_FIGHT_TRIGGER);
        StartRoutine(EnableModelColliderLater());
    }

    private IEnumerator EnableModelColliderLater()
    {
        yield return Wait.Seconds(1f);
        if (modelCollider is not null) { modelCollider.enabled = true; }
    }

    /// <summary>
    /// Counts the display from the value to <paramref name="targetNumber"/> (the stored value is untouched); hides
    /// it at 0, then runs <paramref name="onComplete"/>.
    /// </summary>
    public void DOChangePlayerNumberToTargetNumber(int targetNumber, float duration, Action? onComplete)
    {
        _countTween.Kill();
        _countTarget = targetNumber;
        _countComplete = onComplete;
        _countTween = Tweens.Counter(number, targetNumber, duration, _onCountStep!).OnComplete(_onCountDone!);
    }

    private void OnCountStep(int value) => playerNumberModel?.ChangeNumberModel(value, false, true);

    private void OnCountDone()
    {
        if (_countTarget == 0) { playerNumberModel?.Node.SetActive(false); }
        var done = _countComplete;
        _countComplete = null;
        done?.Invoke();
    }

    /// <summary>Puts the player back on the road after a loss: whole, centred, still, speed holds and buff gone.</summary>
    public void OnRevivePlayer()
    {
        if (number <= 0)
        {
            PlayerNumber = START_NUMBER;
            GameEvent.Trigger(Const.INTERACT_NUMBER, START_NUMBER);
        }
        playerNumberModel?.ResetPos();
        if (_playerCollision is not null) { _playerCollision.OnRevive(); }
        ChangeStateNumberModel(false);
        NumberOnFallOutRoad(false);
        _playerMovementInput?.ResetDeltaPosSwipe();
        _playerFollowPath?.SetPlayerToMiddleRoad();
        // A wall that won, a damage zone or a speed pad must not keep the revived player crawling.
        _jumpTween.Kill();
        _jumpComplete = null;
        ReleaseAllSpeedHolds();
        _playerBuffController?.DisableBuff();
        _fallReported = false;
        var body = _playerRigidbody;
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
            body.useGravity = false;
        }
    }

    public void ChangeFollowSpline(SplinePath spline) => _playerFollowPath?.ChangeFollowSpline(spline);

    /// <summary>The last loss this player reported to the play controller ("wall", "fall out of road", ...).</summary>
    public string? lastLoseReason;
    /// <summary>The object that ended the last run this player reported (a number, a wall, a blade, a zone), if any.</summary>
    public Node? lastLoseCause;
    /// <summary>How many times this player's run asked the play controller for the win.</summary>
    public int winReports;

    /// <summary>Reports a loss to the play controller; without one (the stage maker) nothing is reported.</summary>
    public void ReportLose(string reason, bool isFallOutRoad, Node? cause = null)
    {
        var play = runHost;
        if (play is null) { return; }
        if (_playerState == PlayerState.Running)
        {
            lastLoseReason = reason;
            lastLoseCause = cause;
        }
        play.OnLose(reason, isFallOutRoad);
    }

    /// <summary>Asks the play controller for the win (the win point, the boss, the end of the arena fight).</summary>
    public void ReportWin()
    {
        var play = runHost;
        if (play is null) { return; }
        winReports++;
        play.OnWin();
    }
}
