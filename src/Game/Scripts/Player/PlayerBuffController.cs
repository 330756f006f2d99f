using DigitRun.Engine;

/// <summary>
/// The speed pad's boost: 1.5 times the running speed for 2 s, then back to the running speed over 2 s. The
/// component's enabled flag is the buff-active flag. The boost holds the speed under its own name, so its end
/// never frees a speed a wall or damage zone still holds. The boost's wait runs in <see cref="Update"/> (only
/// while enabled) instead of a routine, so a pad allocates nothing.
/// </summary>
public class PlayerBuffController : Component
{
    public float SpeedBoostMultiple = 1.5f;
    public PlayerController? _playerController;
    /// <summary>Game time at which the full boost ends and the slow-down starts; 0 once the slow-down runs.</summary>
    public float _boostEndsAt;
    public Tween _doChangeSpeed;

    public const float BOOST_SECONDS = 2f;
    public const float SLOW_DOWN_SECONDS = 2f;

    private Action<float>? _holdStep;
    private Action? _disable;
    private Func<float>? _currentTarget;
    private float _slowFrom;

    public override void Awake()
    {
        _playerController ??= GetComponent<PlayerController>();
        _holdStep = HoldStep;
        _disable = DisableBuff;
        _currentTarget = () => _slowFrom;
    }

    public void ActivateBuff()
    {
        _holdStep ??= HoldStep;
        _disable ??= DisableBuff;
        _currentTarget ??= () => _slowFrom;
        enabled = true;
        // Only the buff's own slow-down is cut short; saws, wall drains and the interface keep running.
        if (_doChangeSpeed.IsActive) { _doChangeSpeed.Complete(false); }
        _doChangeSpeed = default;
        var player = _playerController;
        if (player is null) { return; }
        player.HoldSpeed(SpeedHolder.Buff, player.CalculatePlayerSpeedGamePlay() * SpeedBoostMultiple);
        _boostEndsAt = Time.time + BOOST_SECONDS;
    }

    public override void Update()
    {
        var player = _playerController;
        if (_boostEndsAt == 0f || player is null || Time.time < _boostEndsAt) { return; }
        _boostEndsAt = 0f;
        _slowFrom = player.PlayerFollowPath?.TargetSpeed ?? 0f;
        _doChangeSpeed = Tweens.To(_currentTarget!, _holdStep!, player.CalculatePlayerSpeedGamePlay(), SLOW_DOWN_SECONDS).OnComplete(_disable!);
    }

    private void HoldStep(float speed) => _playerController?.HoldSpeed(SpeedHolder.Buff, speed);

    public void DisableBuff()
    {
        enabled = false;
        _boostEndsAt = 0f;
        var slowDown = _doChangeSpeed;
        _doChangeSpeed = default;
        if (slowDown.IsActive) { slowDown.Complete(false); }
        _playerController?.ReleaseSpeed(SpeedHolder.Buff);
    }
}
