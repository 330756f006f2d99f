using DigitRun.Engine;

/// <summary>
/// On every object and segment template: the template's key name and the placement record last applied.
/// The setup component a record configures sits on the template's root (or, failing that, below it).
/// </summary>
public class StageObject : Component
{
    public string KeyName = "";
    public StageObjectData? currentData;

    public StageObjectData? CurrentData { get => currentData; set => currentData = value; }

    /// <summary>Applies rotation, then scale, then position, then hands the data string to the setup component.</summary>
    public void Setup(StageObjectData data)
    {
        currentData = data;
        transform.localEulerAngles = data.localEulerAngle;
        transform.localScale = data.localScale;
        transform.localPosition = data.localPosition;
        var setup = SetupComponent;
        setup?.Setup(data.data ?? "");
    }

    /// <summary>The component that reads this object's data string, if it has one.</summary>
    public IStageSetupObject? SetupComponent =>
        Node.GetComponent<IStageSetupObject>() ?? Node.GetComponentInChildren<IStageSetupObject>(true);
}
