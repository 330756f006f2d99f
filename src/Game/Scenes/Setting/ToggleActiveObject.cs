/*
 * Sets both objects from the toggle's current state once, then follows its change event; Awake and
 * SetInteractable share one guarded setup, so either may run first.
 */
using DigitRun.Engine;

/// <summary>Shows one object for a toggle's on state and another for its off state.</summary>
public sealed class ToggleActiveObject : Component
{
    public const string TapSound = "Click";

    /// <summary>
    /// Either object may be null; OnToggle then switches just the other.
    /// </summary>
    public Node? onObject;
    public Node? offObject;
    public Toggle? m_Toggle;
    public bool isInit;

    public override void Awake() => Init();

    private void Init()
    {
        // Without this guard, a second call would add OnToggle to the event again.
        if (isInit) { return; }
        m_Toggle = GetComponent<Toggle>();
        if (m_Toggle is not null)
        {
            OnToggle(m_Toggle.isOn);
            m_Toggle.onValueChanged.AddListener(OnToggle);
        }
        isInit = true;
    }

    public void OnToggle(bool value)
    {
        onObject?.SetActive(value);
        offObject?.SetActive(!value);
    }

    public void SetInteractable(bool active)
    {
        Init();
        if (m_Toggle is not null) { m_Toggle.interactable = active; }
    }

    public void PlayAudio(Toggle toggle) => GameAudio.Play(TapSound);
}
