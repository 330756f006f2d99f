using DigitRun.Engine;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>An analytics event when the button on this object is clicked, or when its toggle turns on or off.</summary>
public sealed class LogFirebaseEventOnClick : Component
{
    public enum UIType
    {
        Button = 0,
        Toggle = 1,
    }

    public string eventName = "Unset";
    public bool autoAddListener = true;
    public string eventName_ToggleOff = "";
    public UIType uiType = UIType.Button;

    private bool _attached;

    public override void Start()
    {
        if (!autoAddListener || _attached) { return; }
        _attached = true;
        if (uiType == UIType.Button) { GetComponent<Button>()?.onClick.AddListener(LogClick); }
        else { GetComponent<Toggle>()?.onValueChanged.AddListener(LogClick); }
    }

    public void LogClick() => FirebaseManager.LogEvent(eventName);

    public void LogClick(bool isOn) => FirebaseManager.LogEvent(isOn ? eventName : eventName_ToggleOff);

    /// <summary>The design-time check: the control this component attaches to must be on the same object.</summary>
    public void OnValidate()
    {
        if (!autoAddListener) { return; }
        if (uiType == UIType.Button && GetComponent<Button>() is null) { Log.Warning(name + " LogFirebaseEventOnClick No button component"); }
        if (uiType == UIType.Toggle && GetComponent<Toggle>() is null) { Log.Warning(name + " LogFirebaseEventOnClick No toggle component"); }
    }
}
