using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The boss: a large number at the far end of a win zone. Its display always shows the obstacle look
/// (it is coloured against a player value of 1); at 0 or less it is switched off.
/// </summary>
public class BossNumber : Component
{
    public WinType _winType;
    public int _number;
    public Node? effect;
    public CharacterNumber? characterNumber;
    public bool _isBreak;

    public WinType WinType => _winType;
    public CharacterNumber? bossNumberModel => characterNumber;
    public bool IsBreak => _isBreak;

    public int Number
    {
        get => _number;
        set
        {
            _number = value;
            if (value <= 0) { Node.SetActive(false); }
        }
    }

    private bool _metDisplay;

    public void Setup(int number)
    {
        _number = number;
        _isBreak = false;
        _metDisplay = false;
        effect?.SetActive(false);
        GetComponent<BossPlayerFighter>()?.ResetFight();
        if (characterNumber is null) { return; }
        characterNumber.Node.SetActive(true);
        characterNumber.ChangeStateNumberModel(false, true);
        characterNumber.ChangeNumberModel(number, true, false);
        characterNumber.OnChangeMaterialColor(1);
    }

    public void ChangeStateNumberModel(int playerNumber) => _isBreak = playerNumber >= Number;

    /// <summary>The effect shows exactly when the player did not win the fight.</summary>
    public void OnFightDone(bool isPlayerWin) => effect?.SetActive(!isPlayerWin);

    /// <summary>
    /// Outside the arena the fight is the player's display charging into the boss: the boss is knocked away
    /// (slope) or bursts (break wall) when the player broke it, else the player's display loses; the stage is won
    /// either way. Only the player's display collider, switched on by its boss animation, counts.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (_winType == WinType.BossFight || _metDisplay) { return; }
        var player = other.GetComponentInParent<PlayerController>();
        if (player is null || other != player.modelCollider) { return; }
        _metDisplay = true;
        OnFightDone(_isBreak);
        var playerDisplay = player.PlayerNumberModel;
        if (_winType == WinType.Slope)
        {
            if (_isBreak)
            {
                if (characterNumber is not null)
                {
                    var t = characterNumber.transform;
                    var end = t.Parent is null ? KnockedAwayLocal : t.Parent.TransformPoint(KnockedAwayLocal);
                    Tweens.Jump(t, end, KnockedAwayJumpPower, 1, Const.BOSS_DURATION);
                    Tweens.LocalRotate(t, KnockedAwaySpin, 1.5f);
                }
                playerDisplay?.StopAnimation();
            }
            else
            {
                playerDisplay?.PlayLoseAnimation();
            }
        }
        else
        {
            characterNumber?.ChangeStateNumberModel(_isBreak, true);
            if (!_isBreak) { playerDisplay?.StopAnimation(); }
            player.ChangeStateNumberModel(!_isBreak);
        }
        player.ReportWin();
    }

    public static readonly Vector3 KnockedAwayLocal = new(0, -10, 10);
    public static readonly Vector3 KnockedAwaySpin = new(2700, 0, 0);
    public const float KnockedAwayJumpPower = 15f;
}
