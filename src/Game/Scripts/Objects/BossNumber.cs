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

    public void Setup(int number)
    {
        _number = number;
        _isBreak = false;
        effect?.SetActive(false);
        if (characterNumber is null) { return; }
        characterNumber.ChangeStateNumberModel(false, true);
        characterNumber.ChangeNumberModel(number, true, false);
        characterNumber.OnChangeMaterialColor(1);
    }

    public void ChangeStateNumberModel(int playerNumber) => _isBreak = playerNumber >= Number;

    /// <summary>The effect shows exactly when the player did not win the fight.</summary>
    public void OnFightDone(bool isPlayerWin) => effect?.SetActive(!isPlayerWin);
}
