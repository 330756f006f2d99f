using DigitRun.Engine;

namespace Quillmoren.Utils;

public static class CommonFunctions
{
    /// <summary>True when the bit of the object's layer is set in the mask.</summary>
    public static bool IsInLayerMask(Node obj, LayerMask mask) => (mask.value & (1 << (obj.layer & 31))) != 0;

    /// <summary>Detaches the object from its parent and keeps it across scene loads.</summary>
    public static void SetRootThenDontDestroy(Node gO)
    {
        if (gO.Parent is not null) { gO.SetParent(null, true); }
        Node.DontDestroyOnLoad(gO);
    }
}
