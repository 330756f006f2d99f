using DigitRun.Engine;

/// <summary>
/// The player's side of the arena fight: it shoots, its display counts down by the boss's value over the fight's
/// two seconds (the stored value is kept, so the win pays what the player brought), then the stage is won.
/// </summary>
public class PlayerBossFighter : Component
{
    public PlayerController? _controller;
    public ParticleSystem? shootingEffect;
    /// <summary>The shots flying at the boss while the fight runs.</summary>
    public ShotStream? shotStream;

    private Action? _onCounted;

    public override void Awake()
    {
        _controller ??= GetComponent<PlayerController>();
        _onCounted = OnCounted;
    }

    public void StartFighting(int bossNumber, out int playerNum) => StartFighting(bossNumber, null, out playerNum);

    /// <summary>As above, with the boss to shoot at.</summary>
    public void StartFighting(int bossNumber, Transform? boss, out int playerNum)
    {
        playerNum = _controller?.PlayerNumber ?? 0;
        shootingEffect?.Play();
        if (boss is not null) { shotStream?.Run(boss); }
        if (_controller is null) { return; }
        int target = Math.Max(playerNum - bossNumber, 0);
        _controller.DOChangePlayerNumberToTargetNumber(target, Const.BOSS_DURATION, _onCounted);
    }

    private void OnCounted()
    {
        shootingEffect?.Stop();
        shotStream?.Halt();
        _controller?.ReportWin();
    }
}
