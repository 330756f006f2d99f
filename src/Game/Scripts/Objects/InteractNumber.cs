using System.Globalization;
using DigitRun.Engine;

/// <summary>
/// A number standing on the road. Its data string is the value (optionally signed); it recolours against the
/// player's value only when its absorbable state changes, not on every change of the player's value.
/// </summary>
public class InteractNumber : Component, IStageSetupObject, IEvent<GameEvent>
{
    public int number;
    public CharacterNumber? characterNumber;
    public bool isGenarated;
    public bool checkSmalless;

    private bool _listening;

    public int Number => number;

    public override void Awake()
    {
        EventManager.AddListener<GameEvent>(this);
        _listening = true;
    }

    public override void OnDestroy()
    {
        if (_listening) { EventManager.RemoveListener<GameEvent>(this); _listening = false; }
    }

    public void Setup(string _objData)
    {
        // A number the player absorbed was switched off; set up again (a replay from the pool) it shows again.
        if (!Node.activeSelf) { Node.SetActive(true); }
        number = int.Parse(_objData.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        checkSmalless = false;
        Generate();
    }

    public string ExportData() => number.ToString(CultureInfo.InvariantCulture);

    private void Generate()
    {
        // Zero and negative numbers are never shown as absorbable, not even before the first recolour.
        characterNumber?.ChangeNumberModel(number, true, number > 0);
        isGenarated = true;
    }

    public void OnEventRaise(GameEvent e)
    {
        if (e.keyName != Const.INTERACT_NUMBER) { return; }
        if (!isGenarated) { Generate(); }
        if (characterNumber is null || !PassesRecolourTest(e.value)) { return; }
        // The event carries the player's value after the change, which is the value to colour against.
        characterNumber.OnChangeMaterialColor(e.value);
    }

    /// <summary>The start value 2 always recolours; otherwise only a change of the absorbable state does.</summary>
    private bool PassesRecolourTest(int v)
    {
        if (v == 2) { return true; }
        if (number > v)
        {
            checkSmalless = false;
            return characterNumber!.ScorePlayerLarger;
        }
        if (checkSmalless) { return false; }
        checkSmalless = true;
        return true;
    }
}
