/// <summary>A message popup request, opened with Add("Popup", data); the answer comes back through its callbacks.</summary>
public sealed class PopupData
{
    public const string DefaultTitle = "NOTICE";

    public string title = "";
    public string text = "";
    public PopupType type;
    /// <summary>
    /// Once the popup has hidden, onOk runs if OK or yes was tapped; a close without a tap, such as
    /// the connection's return, runs onCancel.
    /// </summary>
    public Action? onOk;
    public Action? onCancel;
    /// <summary>
    /// Empty keeps the authored captions; other text goes on both the OK and the yes button.
    /// </summary>
    public string okText = "";
    public string cancelText = "";
    public object? obj;

    public PopupData(PopupType type, string title, string text, Action? onOk, Action? onCancel)
    {
        this.type = type;
        this.title = title;
        this.text = text;
        this.onOk = onOk;
        this.onCancel = onCancel;
    }

    public PopupData(PopupType type, string text, Action? onOk, Action? onCancel)
        : this(type, DefaultTitle, text, onOk, onCancel) { }

    /// <summary>
    /// Title stays empty here, not DefaultTitle, and the notice panel would show it blank.
    /// </summary>
    public PopupData(PopupType type) { this.type = type; }

    public PopupData SetOkText(string okText) { this.okText = okText; return this; }
    public PopupData SetCancelText(string cancelText) { this.cancelText = cancelText; return this; }
}
