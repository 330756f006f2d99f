using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The contact rules: numbers absorbed or fatal, walls that drain, damage zones on fixed ticks, ramps, speed pads,
/// deadly objects, side blockers, the boss and the two win-zone triggers. Every change of the player's value is
/// announced as "interact_number" with the new value.
/// </summary>
public class PlayerCollision : Component
{
    public PlayerController? playerController;
    public PlayerBuffController? _playerBuffController;
    public LayerMask KillLayer = new(1 << GameLayers.KILL);
    public LayerMask BlockHorizontalMoveLayer = new(1 << GameLayers.SIDE_BLOCKER);
    /// <summary>Ramp jump strength: the take-off speed upwards, in units per second.</summary>
    public float forceUp = 9f;
    public CharacterNumber? targetScaleEffect;
    public Node? hitInteractNumberEffect;
    public Node? auraEffect;
    public Node? hitDecreaseNumberEffect;
    public Node? hitInteract;
    public Node? aura;
    public Node? hitDecrease;
    public Tween scale;
    public float changeScale = 2f;
    public float changeDuration = 0.35f;
    public DamageOnTouch? damageOnTouch;
    public float targetNumber;
    public float timer;
    public bool isLosing;
    public bool isJumping;
    public float nextTimePlayAuraEffect;
    public float nextTimePlayHitEffect;
    public const float EFFECT_DELAY = 0.2f;
    public bool boss;

    /// <summary>A damage zone drains once per this many seconds of physics time.</summary>
    public const float DAMAGE_INTERVAL = 0.06f;
    public const float ZONE_SPEED = 5f;
    public const float WALL_BREAK_SPEED = 1f;
    public const float WALL_LOSE_SPEED_FACTOR = 0.015f;
    public const float WALL_SECONDS = 0.5f;
    public const string REASON_PREFIX = "interact with ";
    public const string REASON_BIGGER = "interact with bigger number";
    public const string REASON_MINUS_BIGGER = "interact with minus bigger number";
    public const string REASON_WALL = "wall";

    // The collider of the stored damage zone: only that zone ticks, and only leaving it forgets it.
    private Collider? _zoneCollider;
    private readonly List<WallDrain> _drains = new();
    private readonly Stack<WallDrain> _freeDrains = new();
    private Action? _scaleBack;
    private Action? _jumpDone;

    public override void Awake()
    {
        playerController ??= GetComponent<PlayerController>();
        _playerBuffController ??= GetComponent<PlayerBuffController>();
        targetScaleEffect ??= playerController?.playerNumberModel;
        _scaleBack = ScaleBack;
        _jumpDone = () => isJumping = false;
        hitInteract = SpawnEffect(hitInteractNumberEffect);
        aura = SpawnEffect(auraEffect);
        hitDecrease = SpawnEffect(hitDecreaseNumberEffect);
    }

    /// <summary>Effects burst from the middle of the display, not from the player's feet.</summary>
    public static readonly Vector3 EffectOffset = new(0, 1f, 0.3f);

    private Node? SpawnEffect(Node? template)
    {
        if (template is null) { return null; }
        var effect = Pool.Spawn(template, transform);
        effect.transform.localPosition = EffectOffset;
        return effect;
    }

    private int P
    {
        get => playerController?.PlayerNumber ?? 0;
        set { if (playerController is not null) { playerController.PlayerNumber = value; } }
    }

    private PlayerState State => playerController?.PlayerState ?? PlayerState.Idle;

    private IRunHost? Play => playerController?.runHost;

    public override void OnTriggerEnter(Collider other)
    {
        var player = playerController;
        if (player is null || State == PlayerState.ShowingResult) { return; }
        var node = other.Node;

        if (other.CompareTag(Const.KILL_TAG))
        {
            _playerBuffController?.DisableBuff();
            LoseTo(node);
            return;
        }
        if (node.CompareTag(Const.RAMP_TAG))
        {
            if (!isJumping)
            {
                isJumping = true;
                GameAudio.Play(Const_Sound.Jump);
                player.AddForce(new Vector3(0, forceUp, 0), _jumpDone);
            }
            return;
        }
        var bossNumber = node.GetComponent<BossNumber>();
        if (bossNumber is not null)
        {
            if (!boss)
            {
                boss = true;
                bossNumber.ChangeStateNumberModel(P);
                player.BossFightAnimation(bossNumber.WinType);
            }
            return;
        }
        var interact = node.GetComponent<InteractNumber>();
        if (interact is not null)
        {
            if (State == PlayerState.Running) { TouchNumber(interact); }
            return;
        }
        var zone = node.GetComponentInParent<DamageOnTouch>();
        if (zone is not null)
        {
            EnterDamageZone(zone, other);
            return;
        }
        if (node.CompareTag(Const.CHECK_WIN_TAG))
        {
            EnterWinZone();
            return;
        }
        if (node.CompareTag(Const.WIN_TAG))
        {
            player.OnWinAnimation();
            player.ReportWin();
            return;
        }
        if (!node.CompareTag(Const.SPEED_PAD))
        {
            var wall = node.GetComponentInParent<WallObstacle>();
            if (wall is not null) { HitWall(other, wall); }
            return;
        }
        if (State == PlayerState.Running)
        {
            GameAudio.Play(Const_Sound.Pad);
            _playerBuffController?.ActivateBuff();
        }
    }

    private void TouchNumber(InteractNumber interact)
    {
        int n = interact.Number;
        int p = P;
        if (n < 0 && p + n <= 0)
        {
            Lose(REASON_MINUS_BIGGER, interact.Node);
            return;
        }
        if (n > p)
        {
            Lose(REASON_BIGGER, interact.Node);
            return;
        }
        GameAudio.Play(Const_Sound.Bounce);
        P = p + n;
        Pop();
        Vibrate("pop");
        GameEvent.Trigger(Const.INTERACT_NUMBER, P);
        PlayEffectInteract();
        PLayAuraEffect();
        interact.Node.SetActive(false);
        if (P <= 0) { Lose(REASON_BIGGER, interact.Node); }
    }

    /// <summary>The display pops to twice its size and back, 0.14 s each way; a new pop replaces a running one.</summary>
    private void Pop()
    {
        var display = targetScaleEffect;
        if (display is null) { return; }
        scale.Kill();
        scale = Tweens.Scale(display.transform, display.OgScale * changeScale, changeDuration * 0.4f).OnComplete(_scaleBack!);
    }

    private void ScaleBack()
    {
        var display = targetScaleEffect;
        if (display is not null) { scale = Tweens.Scale(display.transform, display.OgScale, changeDuration * 0.4f); }
    }

    private void EnterDamageZone(DamageOnTouch zone, Collider other)
    {
        if (damageOnTouch != zone) { timer = 0f; }
        damageOnTouch = zone;
        _zoneCollider = other;
        var player = playerController!;
        if (player.isInvincible) { return; }
        player.HoldSpeed(SpeedHolder.DamageZone, ZONE_SPEED);
        // Only a running player is drained: a revive countdown inside a zone must not use up the revive.
        if (State == PlayerState.Running && P - zone.DamagePerSec <= 0 && !isLosing)
        {
            isLosing = true;
            P = 0;
            GameEvent.Trigger(Const.INTERACT_NUMBER, 0);
            Vibrate("pop");
            LoseTo(other.Node);
        }
    }

    private void EnterWinZone()
    {
        var player = playerController!;
        player.PlayerState = PlayerState.InWinAnim;
        player.numberOnWin = P;
        var play = Play;
        if (play is not null)
        {
            play.SetEndPointWinSpline();
            var winType = play.CurrentStageData?.WinType ?? WinType.BreakWall;
            play.CamStateController?.ChangeCamera(winType switch
            {
                WinType.Slope => CameraState.Slope,
                WinType.BossFight => CameraState.BossFight,
                _ => CameraState.Win,
            });
            play.TimeEndPlay = Time.time;
        }
        if (player.PlayerRigidbody is not null) { player.PlayerRigidbody.constraints = RigidbodyConstraints.FreezePositionY; }
    }

    public override void OnTriggerStay(Collider other)
    {
        var player = playerController;
        var zone = damageOnTouch;
        // One tick per interval for the zone entered: other triggers overlapping it do not speed it up.
        if (player is null || zone is null || other != _zoneCollider || player.isInvincible) { return; }
        if (State != PlayerState.Running) { return; }
        player.HoldSpeed(SpeedHolder.DamageZone, ZONE_SPEED);
        timer += Time.fixedDeltaTime;
        // A small tolerance: three 0.02 s steps must count as the 0.06 s interval whatever the float rounding.
        if (timer + 1e-4f < DAMAGE_INTERVAL) { return; }
        int p = P;
        if (p - zone.DamagePerSec <= 0)
        {
            if (isLosing) { return; }
            isLosing = true;
            P = 0;
            GameEvent.Trigger(Const.INTERACT_NUMBER, 0);
            Vibrate("peek");
            LoseTo(other.Node);
        }
        else
        {
            PlayHitDecreaseEffect();
            P = p - zone.DamagePerSec;
            Vibrate("pop");
            GameEvent.Trigger(Const.INTERACT_NUMBER, P);
        }
        timer = 0f;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other != _zoneCollider) { return; }
        damageOnTouch = null;
        _zoneCollider = null;
        timer = 0f;
        playerController?.ReleaseSpeed(SpeedHolder.DamageZone);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var player = playerController;
        if (player is null) { return; }
        int layer = collision.gameObject.layer;
        if (KillLayer.Contains(layer))
        {
            _playerBuffController?.DisableBuff();
            LoseTo(collision.gameObject);
            return;
        }
        if (!BlockHorizontalMoveLayer.Contains(layer)) { return; }
        var bounds = collision.collider.bounds;
        float side = SideOffset(bounds.center, out float blockerOffset);
        float half = player.NumberModelWidthScaled * PlayerTemplates.MODEL_SCALE / 2f;
        // Measured from the blocker's face, not its middle, so a thick blocker does not pull the player into itself.
        float face = LateralHalfWidth(collision.collider);
        bool onRight = side > 0;
        if (onRight) { player.blockRight = true; } else { player.blockLeft = true; }
        player.PlayerFollowPath?.MoveTowardsPlayerToTargetOffset(FollowerPhysicsMode.Rigidbody, false,
            new Vector2(onRight ? blockerOffset - face - half : blockerOffset + face + half, 0), 1f);
    }

    public override void OnCollisionExit(Collision collision)
    {
        var player = playerController;
        if (player is null || !BlockHorizontalMoveLayer.Contains(collision.gameObject.layer)) { return; }
        bool right = SideOffset(collision.collider.bounds.center, out _) > 0;
        // On a bend a straight blocker's face curves away from the runner's lane and the contact can end while the
        // runner is still beside it: the block then holds until the runner has passed its end (see LateUpdate). On
        // straight road the face stays parallel to the lane, and the block ends with the contact.
        if (OnBend(collision.collider) && Alongside(collision.collider))
        {
            if (right) { _heldRight = collision.collider; } else { _heldLeft = collision.collider; }
            return;
        }
        if (right) { player.blockRight = false; } else { player.blockLeft = false; }
    }

    // Blockers whose contact ended while the runner was still beside them (see OnCollisionExit).
    private Collider? _heldRight, _heldLeft;

    public override void LateUpdate()
    {
        var player = playerController;
        if (player is null || (_heldRight is null && _heldLeft is null)) { return; }
        if (_heldRight is not null && !Alongside(_heldRight)) { player.blockRight = false; _heldRight = null; }
        if (_heldLeft is not null && !Alongside(_heldLeft)) { player.blockLeft = false; _heldLeft = null; }
    }

    /// <summary>Whether the road bends beside the blocker: its heading a blocker's length behind and ahead differs by over a degree.</summary>
    private bool OnBend(Collider collider)
    {
        var follower = playerController?.PlayerFollowPath?.Follower;
        if (follower?.spline is not { } road) { return false; }
        float reach = LateralHalfWidthAlong(collider, follower.result.forward);
        var behind = road.Evaluate(road.Travel(follower.Percent, -reach)).forward;
        var ahead = road.Evaluate(road.Travel(follower.Percent, reach)).forward;
        return Vector3.Dot(behind, ahead) < 0.99985f;
    }

    /// <summary>Whether the runner is still beside a blocker along the road (its box reaches past the runner's middle both ways).</summary>
    private bool Alongside(Collider collider)
    {
        var follower = playerController?.PlayerFollowPath?.Follower;
        if (follower is null || !collider.enabled || !collider.Node.activeInHierarchy) { return false; }
        var forward = follower.result.forward;
        float reach = LateralHalfWidthAlong(collider, forward);
        float along = Vector3.Dot(collider.bounds.center - transform.position, forward);
        return MathF.Abs(along) < reach;
    }

    /// <summary>
    /// Where a blocker stands across the road: its offset along the path's right (what the follower's offset
    /// measures; on a straight road that is its x), and how far that is to the player's right.
    /// </summary>
    private float SideOffset(Vector3 blockerPosition, out float blockerOffset)
    {
        var follower = playerController?.PlayerFollowPath?.Follower;
        if (follower is null)
        {
            blockerOffset = blockerPosition.X;
            return blockerPosition.X - transform.position.X;
        }
        var sample = follower.result;
        blockerOffset = Vector3.Dot(blockerPosition - sample.position, sample.right);
        return blockerOffset - follower.motionOffset.X;
    }

    /// <summary>
    /// Half a blocker's extent across the road (along the path's right): of its own turned box, so a blocker turned
    /// with a bend measures its width, not the world box around it.
    /// </summary>
    private float LateralHalfWidth(Collider collider)
    {
        var follower = playerController?.PlayerFollowPath?.Follower;
        return LateralHalfWidthAlong(collider, follower is null ? Vector3.UnitX : follower.result.right);
    }

    private static float LateralHalfWidthAlong(Collider collider, Vector3 right) => RoadPlace.Reach(collider, right);

    private void HitWall(Collider other, WallObstacle wall)
    {
        var player = playerController!;
        other.enabled = false;
        int w = wall.Number;
        int p = P;
        var drain = _freeDrains.Count > 0 ? _freeDrains.Pop() : new WallDrain(this);
        _drains.Add(drain);
        if (player.isInvincible)
        {
            drain.Start(wall, w, 0, playerAmount: 0, threshold: 0, losing: false, moveWall: false);
            return;
        }
        int t = p <= 40 ? 5 : p - 20;
        if (w < p)
        {
            targetNumber = p - w;
            player.BeginWallDrain(WALL_BREAK_SPEED);
            drain.Start(wall, w, 0, playerAmount: w, threshold: t, losing: false, moveWall: true);
        }
        else
        {
            targetNumber = 1;
            player.BeginWallDrain(p * WALL_LOSE_SPEED_FACTOR);
            drain.Start(wall, w, w - p, playerAmount: p - 1, threshold: t, losing: true, moveWall: false);
        }
    }

    private void DrainStep(WallDrain drain, int delta)
    {
        // Each drain takes its own share from the current value, so overlapping drains and pickups add up.
        int value = Math.Max(1, P - delta);
        P = value;
        if (drain.threshold >= value)
        {
            Vibrate("pop");
            drain.threshold = value < 41 ? 5 : value - 20;
            GameAudio.Play(Const_Sound.Decrease);
            PlayHitDecreaseEffect();
        }
        GameEvent.Trigger(Const.INTERACT_NUMBER, value);
    }

    private void DrainEnded(WallDrain drain)
    {
        _drains.Remove(drain);
        if (drain.affectsPlayer)
        {
            playerController?.EndWallDrain();
            if (drain.losing) { Lose(REASON_WALL, drain.Wall?.Node); }
        }
        drain.Clear();
        _freeDrains.Push(drain);
    }

    /// <summary>Wall drains still running.</summary>
    public int ActiveDrains => _drains.Count;

    /// <summary>The revive: the damage loss may be reported again and no drain of the last life goes on.</summary>
    public void OnRevive()
    {
        isLosing = false;
        timer = 0f;
        _heldRight = null;
        _heldLeft = null;
        // The revive cuts a running jump short without its completion; the next ramp must jump again.
        isJumping = false;
        for (int i = _drains.Count - 1; i >= 0; i--)
        {
            var drain = _drains[i];
            drain.Stop();
            drain.Clear();
            _freeDrains.Push(drain);
        }
        _drains.Clear();
    }

    /// <param name="cause">What ended the run (a revive clears it), if it is an object.</param>
    private void Lose(string reason, Node? cause = null) => playerController?.ReportLose(reason, false, cause);

    /// <summary>"interact with " + the object's name, built only when there is a play controller to tell.</summary>
    private void LoseTo(Node touched)
    {
        if (Play is null) { return; }
        Lose(REASON_PREFIX + touched.name, touched);
    }

    private static void Vibrate(string pattern) => GameAudio.Vibrate(pattern);

    public void PlayHitDecreaseEffect()
    {
        if (hitDecrease is null && hitDecreaseNumberEffect is not null)
        {
            hitDecrease = Pool.Spawn(hitDecreaseNumberEffect, transform.position, Quaternion.Identity, null);
        }
        PlayParticles(hitDecrease);
    }

    public void PlayEffectInteract()
    {
        if (nextTimePlayHitEffect != 0f && Time.time < nextTimePlayHitEffect) { return; }
        nextTimePlayHitEffect = Time.time + EFFECT_DELAY;
        PlayParticles(hitInteract);
    }

    public void PLayAuraEffect()
    {
        if (nextTimePlayAuraEffect != 0f && Time.time < nextTimePlayAuraEffect) { return; }
        nextTimePlayAuraEffect = Time.time + EFFECT_DELAY;
        PlayParticles(aura);
    }

    /// <summary>A theme's own hit effect replaces the current one under the player.</summary>
    public void ChangeInteractEffect(Node newParticle)
    {
        hitInteract?.SetActive(false);
        hitInteractNumberEffect = newParticle;
        hitInteract = SpawnEffect(newParticle);
    }

    private static void PlayParticles(Node? effect)
    {
        if (effect is null) { return; }
        if (!effect.activeSelf) { effect.SetActive(true); }
        effect.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// One wall contact: the player's share counted off over 0.5 s as changes from the current value, and the
    /// wall's value shrinking at the same time. Pooled, with its callbacks made once, so a wall allocates nothing.
    /// </summary>
    private sealed class WallDrain
    {
        private readonly PlayerCollision _owner;
        private readonly Action<float> _playerStep;
        private readonly Action _playerDone;
        private readonly Action<float> _wallStep;
        private readonly Action _wallDone;
        private readonly Func<float> _wallFromGetter;
        private static readonly Func<float> Zero = static () => 0f;
        private WallObstacle? _wall;
        private float _wallFrom;
        /// <summary>The wall this drain works on (until it is cleared for reuse).</summary>
        public WallObstacle? Wall => _wall;
        private int _applied;
        private bool _playerRunning;
        private bool _wallRunning;
        private Tween _playerTween;
        private Tween _wallTween;
        private Tween _moveTween;
        public int threshold;
        public bool losing;
        public bool affectsPlayer;

        public WallDrain(PlayerCollision owner)
        {
            _owner = owner;
            _playerStep = PlayerStep;
            _playerDone = PlayerDone;
            _wallStep = WallStep;
            _wallDone = WallDone;
            _wallFromGetter = () => _wallFrom;
        }

        public void Start(WallObstacle wall, int wallFrom, int wallTo, int playerAmount, int threshold, bool losing, bool moveWall)
        {
            _wall = wall;
            _wallFrom = wallFrom;
            _applied = 0;
            this.threshold = threshold;
            this.losing = losing;
            affectsPlayer = playerAmount > 0 || losing;
            _wallRunning = true;
            _wallTween = Tweens.To(_wallFromGetter, _wallStep, wallTo, WALL_SECONDS).OnComplete(_wallDone);
            // Pushed one unit on along the road, which on a bend is the wall's own forward, not the world's z.
            if (moveWall) { _moveTween = Tweens.Move(wall.transform, wall.transform.position + wall.transform.forward, WALL_SECONDS); }
            _playerRunning = affectsPlayer;
            if (affectsPlayer) { _playerTween = Tweens.To(Zero, _playerStep, playerAmount, WALL_SECONDS).OnComplete(_playerDone); }
        }

        private void PlayerStep(float drained)
        {
            int total = MathUtil.RoundToInt(drained);
            int delta = total - _applied;
            if (delta == 0) { return; }
            _applied = total;
            _owner.DrainStep(this, delta);
        }

        private void PlayerDone()
        {
            _playerRunning = false;
            if (!_wallRunning) { _owner.DrainEnded(this); }
        }

        private void WallStep(float value)
        {
            var wall = _wall;
            // A wall back in the pool (its value reached 0 a step early) is not touched again.
            if (wall is null || wall.Number <= 0) { return; }
            wall.Number = MathUtil.RoundToInt(value);
            wall.SetLength(0);
        }

        private void WallDone()
        {
            _wallRunning = false;
            if (!_playerRunning) { _owner.DrainEnded(this); }
        }

        public void Stop()
        {
            _playerTween.Kill();
            _wallTween.Kill();
            _moveTween.Kill();
        }

        public void Clear()
        {
            _wall = null;
            _playerRunning = _wallRunning = false;
            _playerTween = _wallTween = _moveTween = default;
        }
    }
}
