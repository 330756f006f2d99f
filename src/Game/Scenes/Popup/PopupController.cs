using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// The message popup: a title, a text and one of four layouts; the answer goes back through the callbacks
/// of its <see cref="PopupData"/> once the popup has hidden. Every open popup closes on "HasInternet".
/// </summary>
public class PopupController : Controller, IEvent<GameEvent>
{
    public const string POPUP_SCENE_NAME = "Popup";
    public const string HasInternetEvent = "HasInternet";

    private sealed class Shared { public PopupType CurrentPopupType = PopupType.NONE; }

    /// <summary>NO_CONNECTION while a no-internet popup is up; any popup's destruction resets it.</summary>
    public static PopupType CurrentPopupType
    {
        get => GameEngine.Current.GetService(static () => new Shared()).CurrentPopupType;
        set => GameEngine.Current.GetService(static () => new Shared()).CurrentPopupType = value;
    }

    public Text? m_Title;
    public Text? m_Text;
    public Button? m_OkButton;
    public Button? m_YesButton;
    public Button? m_NoButton;
    public Node? Normal;
    public Node? Policy;
    public Node? NoInternet;
    public PopupData? m_PopupData;
    public bool m_OkTapped;
    public bool autoAddListenerToButtons = true;
    public bool activateButtonsOnActive = true;
    private bool _subscribed;

    public override string SceneName() => POPUP_SCENE_NAME;

    public override void Awake()
    {
        base.Awake();
        EventManager.AddListener<GameEvent>(this);
        _subscribed = true;
    }

    public override void OnDestroy()
    {
        if (_subscribed) { EventManager.RemoveListener<GameEvent>(this); _subscribed = false; }
        CurrentPopupType = PopupType.NONE;
    }

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        m_PopupData = data as PopupData;
        if (m_PopupData is { } popup)
        {
            if (activateButtonsOnActive) { ApplyLayout(popup.type); }
            if (m_Title is not null) { m_Title.text = popup.title ?? ""; }
            if (m_Text is not null) { m_Text.text = popup.text ?? ""; }
            if (!string.IsNullOrEmpty(popup.okText))
            {
                SetCaption(m_YesButton, popup.okText);
                SetCaption(m_OkButton, popup.okText);
            }
            if (!string.IsNullOrEmpty(popup.cancelText)) { SetCaption(m_NoButton, popup.cancelText); }
        }
        if (autoAddListenerToButtons)
        {
            m_OkButton?.onClick.AddListener(OnOkButton);
            m_NoButton?.onClick.AddListener(OnCancelButton);
            m_YesButton?.onClick.AddListener(OnOkButton);
        }
    }

    // One panel shows at a time, so a layout never lies over the authored one.
    private void ApplyLayout(PopupType type)
    {
        switch (type)
        {
            case PopupType.OK:
                ShowPanel(Normal);
                SetButtons(ok: true, yes: false, no: false);
                break;
            case PopupType.YES_NO:
                ShowPanel(Normal);
                SetButtons(ok: false, yes: true, no: true);
                break;
            case PopupType.NO_CONNECTION:
                GamePlayController.Instance?.StopRunForNoInternet();
                ShowPanel(NoInternet);
                SetButtons(ok: false, yes: false, no: false);
                CurrentPopupType = PopupType.NO_CONNECTION;
                break;
            case PopupType.POLICY:
                ShowPanel(Policy);
                SetButtons(ok: true, yes: false, no: false);
                break;
        }
    }

    private void ShowPanel(Node? panel)
    {
        foreach (var p in new[] { Normal, Policy, NoInternet })
        {
            p?.SetActive(p == panel);
        }
    }

    private void SetButtons(bool ok, bool yes, bool no)
    {
        m_OkButton?.Node.SetActive(ok);
        m_YesButton?.Node.SetActive(yes);
        m_NoButton?.Node.SetActive(no);
    }

    private static void SetCaption(Button? button, string caption)
    {
        var label = button?.Node.GetComponentInChildren<Text>(true);
        if (label is not null) { label.text = caption; }
    }

    public virtual void OnEventRaise(GameEvent e)
    {
        if (e.keyName != HasInternetEvent) { return; }
        GamePlayController.Instance?.ResumeRunAfterInternet();
        Manager.Close(this);
    }

    public virtual void OnOkButton()
    {
        m_OkTapped = true;
        Manager.Close(this);
    }

    public virtual void OnCancelButton()
    {
        m_OkTapped = false;
        Manager.Close(this);
    }

    /// <summary>The back key never closes a message popup.</summary>
    public override void OnKeyBack() { }

    public override void OnHidden()
    {
        base.OnHidden();
        var callback = m_OkTapped ? m_PopupData?.onOk : m_PopupData?.onCancel;
        // No write to the time scale: a popup takes no pause hold, so it has none to give back, and closing
        // it over the settings screen leaves that screen's hold alone.
        callback?.Invoke();
    }
}
