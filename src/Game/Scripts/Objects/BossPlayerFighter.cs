using DigitRun.Engine;

/// <summary>
/// The arena boss's side of the fight: when the player reaches it, both shoot and both displays count down
/// together for two seconds. The boss's display ends at its value minus the player's, hidden at 0.
/// </summary>
public class BossPlayerFighter : Component
{
    public ParticleSystem? shootingEffect;
    /// <summary>The shots flying back at the player while the fight runs.</summary>
    public ShotStream? shotStream;
    public BossNumber? _controller;
    public int finalNumber;
    public bool isBossFightAble;

    private bool _fought;
    private Tween _count;
    private Action<int>? _onStep;
    private Action? _onDone;
    private Action? _onCountDone;

    public override void Awake()
    {
        _controller ??= GetComponent<BossNumber>();
        isBossFightAble = _controller is not null && _controller.WinType == WinType.BossFight;
        _onStep = ShowStep;
        _onCountDone = CountDone;
    }

    /// <summary>A boss set up again (a pooled or replayed zone) can be fought again.</summary>
    public void ResetFight()
    {
        _fought = false;
        _count.Kill();
        shotStream?.Halt();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!isBossFightAble || _fought || _controller is null) { return; }
        var fighter = other.GetComponentInParent<PlayerBossFighter>();
        if (fighter is null) { return; }
        _fought = true;
        fighter.StartFighting(_controller.Number, transform, out int playerNum);
        finalNumber = Math.Max(_controller.Number - playerNum, 0);
        shotStream?.Run(fighter.transform);
        StartFighting(finalNumber);
    }

    public void StartFighting(int finalNumber)
    {
        this.finalNumber = finalNumber;
        shootingEffect?.Play();
        DOChangePlayerNumberToTargetNumber(finalNumber, Const.BOSS_DURATION, null);
    }

    /// <summary>Counts the boss's display down to <paramref name="targetNumber"/>, digits rebuilt each step at their size, obstacle look.</summary>
    public void DOChangePlayerNumberToTargetNumber(int targetNumber, float duration, Action? onComplete)
    {
        if (_controller is null) { onComplete?.Invoke(); return; }
        _count.Kill();
        _onDone = onComplete;
        _count = Tweens.Counter(_controller.Number, targetNumber, duration, _onStep!).OnComplete(_onCountDone!);
    }

    private void ShowStep(int value) => _controller?.bossNumberModel?.ChangeNumberModel(value, false, false);

    private void CountDone()
    {
        var boss = _controller;
        if (boss is not null)
        {
            // The effect shows exactly when the boss was counted down to nothing.
            boss.OnFightDone(finalNumber > 0);
            if (finalNumber == 0) { boss.bossNumberModel?.Node.SetActive(false); }
        }
        shootingEffect?.Stop();
        shotStream?.Halt();
        var done = _onDone;
        _onDone = null;
        done?.Invoke();
    }
}
