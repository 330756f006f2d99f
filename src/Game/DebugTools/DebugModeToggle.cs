/*
 * Binds the Button or Toggle on its own node, once, to the engine-wide switch in DebugManager,
 * whose setter notifies the debug-mode listeners.
 */
using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>Switches debug mode from a button (each click flips it), a toggle (follows it), or other code.</summary>
public sealed class DebugModeToggle : Component
{
    public enum InteractType
    {
        Manual = 0,
        Button = 1,
        Toggle = 2,
    }

    public InteractType uiType = InteractType.Button;
    private bool _bound;

    public override void OnEnable()
    {
        // Enabling can happen repeatedly; a second click listener would flip the mode twice per
        // click, leaving it unchanged.
        if (_bound) { return; }
        _bound = true;
        switch (uiType)
        {
            case InteractType.Toggle when GetComponent<Toggle>() is { } toggle:
                // Shows the current mode without raising onValueChanged, so showing it does not
                // count as a change.
                toggle.SetIsOnWithoutNotify(DebugManager.DebugModeActive);
                toggle.onValueChanged.AddListener(ToggleDebugMode);
                break;
            case InteractType.Button when GetComponent<Button>() is { } button:
                button.onClick.AddListener(ToggleDebugMode);
                break;
        }
    }

    public void ToggleDebugMode() => DebugManager.DebugModeActive = !DebugManager.DebugModeActive;

    public void ToggleDebugMode(bool active) => DebugManager.DebugModeActive = active;
}
