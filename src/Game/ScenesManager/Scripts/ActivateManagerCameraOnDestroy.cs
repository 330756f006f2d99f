using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>On a main scene's own camera: when the scene goes, the manager's background camera draws again.</summary>
public sealed class ActivateManagerCameraOnDestroy : Component
{
    public override void OnDestroy()
    {
        var engine = Node.Engine;
        if (engine is null) { return; }
        using var scope = engine.MakeCurrent();
        Manager.Object?.ToggleBackgroundCamera(true);
    }
}
