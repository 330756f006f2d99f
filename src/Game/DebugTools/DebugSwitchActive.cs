using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>Shows its object only in debug mode, or only in debug builds.</summary>
public sealed class DebugSwitchActive : Component
{
    public enum Modes
    {
        ShowOnlyInDebugMode = 0,
        ShowInDebugBuild = 2,
    }

    public Modes mode = Modes.ShowOnlyInDebugMode;
    public bool listenToDebugModeChange;
    private bool _subscribed;

    public override void Awake()
    {
        if (listenToDebugModeChange)
        {
            DebugManager.onDebugModeChange += OnDebugModeChanged;
            _subscribed = true;
        }
        CheckCanShow();
    }

    /// <summary>Sets the object's active state from the mode; an unknown mode value counts as debug-mode only.</summary>
    public bool CheckCanShow()
    {
        bool visible = mode == Modes.ShowInDebugBuild ? Application.isDebugBuild : DebugManager.IsDebugMode();
        Node.SetActive(visible);
        return visible;
    }

    /// <summary>The authoring check of the mode value.</summary>
    public void OnValidate()
    {
        if (!Enum.IsDefined(mode)) { Log.Error($"Field [mode] of {Node.name} has invalid value [{(int)mode}]"); }
    }

    private void OnDebugModeChanged(bool active) => CheckCanShow();

    public override void OnDestroy()
    {
        if (_subscribed) { DebugManager.onDebugModeChange -= OnDebugModeChanged; _subscribed = false; }
    }
}
