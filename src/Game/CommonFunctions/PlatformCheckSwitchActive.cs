using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>Hides its object on the listed run-time platforms (names as <see cref="Application.platform"/> gives them).</summary>
public sealed class PlatformCheckSwitchActive : Component
{
    public List<string> deactivePlatforms = new();
    public bool active = true;

    public override void Awake()
    {
        if (!deactivePlatforms.Contains(Application.platform)) { return; }
        active = false;
        Node.SetActive(false);
    }
}
