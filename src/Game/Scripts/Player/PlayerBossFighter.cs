using DigitRun.Engine;

/// <summary>
/// The player's side of the arena fight: it shoots, its display counts down by the boss's value over the fight's
/// two seconds (the stored value is kept, so the win pays what the player brought), then the stage is won.
/// </summary>
public class PlayerBossFighter : Component
{
    public PlayerController? _controller;
    public ParticleSystem? shootingEffect;

    private Action? _onCounted;

    public override void Awake()
    {
        _controller ??= GetComponent<PlayerController>();
        _onCounted = OnCounted;
    }

    public void StartFighting(int bossNumber, out int playerNum)
    {
        playerNum = _controller?.PlayerNumber ?? 0;
        shootingEffect?.Play();
        if (_controller is null) { return; }
        int target = Math.Max(playerNum - bossNumber, 0);
        _controller.DOChangePlayerNumberToTargetNumber(target, Const.BOSS_DURATION, _onCounted);
    }

    private void OnCounted()
    {
        shootingEffect?.Stop();
        _controller?.ReportWin();
    }
}
