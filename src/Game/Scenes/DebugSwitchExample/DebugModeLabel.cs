using DigitRun.Engine;
using Quillmoren.Utils;

/// <summary>Writes the debug switch's state into a label and keeps it current.</summary>
public sealed class DebugModeLabel : Component
{
    public Text? label;

    public override void Awake()
    {
        DebugManager.onDebugModeChange += Show;
        Show(DebugManager.DebugModeActive);
    }

    private void Show(bool active)
    {
        if (label is not null) { label.text = $"DebugModeActive: {active}"; }
    }

    public override void OnDestroy() => DebugManager.onDebugModeChange -= Show;
}
