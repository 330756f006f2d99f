using System.Collections;
using DigitRun.Engine;

/// <summary>
/// The speed pad's boost: 1.5 times the running speed for 2 s, then back to the running speed over 2 s. The
/// component's enabled flag is the buff-active flag. The boost holds the speed under its own name, so its end
/// never frees a speed a wall or damage zone still holds.
/// </summary>
public class PlayerBuffController : Component
{
    public float SpeedBoostMultiple = 1.5f;
    public PlayerController? _playerController;
    public Routine? _coBuffActive;
    public Tween _doChangeSpeed;

    public const float BOOST_SECONDS = 2f;
    public const float SLOW_DOWN_SECONDS = 2f;

    private Action<float>? _holdStep;
    private Action? _disable;

    public override void Awake()
    {
        _playerController ??= GetComponent<PlayerController>();
        _holdStep = HoldStep;
        _disable = DisableBuff;
    }

    public void ActivateBuff()
    {
        enabled = true;
        if (_coBuffActive is not null) { StopRoutine(_coBuffActive); _coBuffActive = null; }
        // Only the buff's own slow-down is cut short; saws, wall drains and the interface keep running.
        if (_doChangeSpeed.IsActive) { _doChangeSpeed.Complete(false); }
        _doChangeSpeed = default;
        _coBuffActive = StartRoutine(BuffRoutine());
    }

    private IEnumerator BuffRoutine()
    {
        var player = _playerController;
        if (player is null) { yield break; }
        player.HoldSpeed(SpeedHolder.Buff, player.CalculatePlayerSpeedGamePlay() * SpeedBoostMultiple);
        yield return Wait.Seconds(BOOST_SECONDS);
        float from = player.PlayerFollowPath?.TargetSpeed ?? 0f;
        _doChangeSpeed = Tweens.To(() => from, _holdStep!, player.CalculatePlayerSpeedGamePlay(), SLOW_DOWN_SECONDS).OnComplete(_disable!);
    }

    private void HoldStep(float speed) => _playerController?.HoldSpeed(SpeedHolder.Buff, speed);

    public void DisableBuff()
    {
        enabled = false;
        if (_coBuffActive is not null) { StopRoutine(_coBuffActive); _coBuffActive = null; }
        if (_doChangeSpeed.IsActive) { _doChangeSpeed.Complete(false); }
        _doChangeSpeed = default;
        _playerController?.ReleaseSpeed(SpeedHolder.Buff);
    }
}
