using System.Runtime.InteropServices;

namespace DigitRun.BareReplay;

/// <summary>
/// The C heap's thresholds, fixed where a long-running process has long since raised them itself: in a fresh process the
/// heap grows and is trimmed back every frame under the driver's per-frame buffers (some 450 page faults a frame, a
/// millisecond of the drawing thread), which measures the allocator instead of the drawing. The game's process takes
/// none a frame.
/// </summary>
internal static class CHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    public static void KeepGrown()
    {
        try
        {
            MallOpt(MmapThreshold, 64 << 20);
            MallOpt(TrimThreshold, 256 << 20);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
