using DigitRun.Engine;

namespace Quillmoren.Ump;

/// <summary>Opens the consent debug panel (test devices) from a debug-tools button.</summary>
public sealed class ButtonShowDebugMenu : Component
{
    public void ShowDebugMenu() => UMPDebugger.CreateDeviceInputField();
}
