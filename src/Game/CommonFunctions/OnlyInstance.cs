using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>
/// The start-up of a service that lives across scene loads: the first one created keeps its slot and a duplicate
/// (the service's object built again by a later scene) destroys itself before it does anything.
/// </summary>
public static class OnlyInstance
{
    /// <summary>
    /// Takes <paramref name="slot"/> for <paramref name="self"/> unless another live instance holds it; a duplicate's
    /// object is destroyed (at the end of the frame) and false comes back, so its start-up stops there.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot is { IsDestroyed: false } other && other != self)
        {
            Node.Destroy(self.Node);
            return false;
        }
        slot = self;
        return true;
    }
}
