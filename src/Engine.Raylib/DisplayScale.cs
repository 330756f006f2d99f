using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Real pixels per window unit on a high-density display (1 elsewhere). The window opens with raylib's high-DPI flag,
/// so its framebuffer has the real pixels while raylib's own sizes and mouse stay in window units. The engine sees
/// the framebuffer (screen size and pointer in real pixels) and the interface is drawn without raylib's logical
/// scaling, so text is rasterised at its real size and stays crisp.
/// </summary>
internal static class DisplayScale
{
    public static float Current
    {
        get
        {
            int w = GetScreenWidth();
            return w > 0 ? Math.Max(1f, GetRenderWidth() / (float)w) : 1f;
        }
    }
}
