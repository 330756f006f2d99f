using System.Runtime.InteropServices;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Shows a rectangle of the frame without swapping: the back buffer's rectangle is copied into the window, the rest of
/// the window keeps its picture. GLX offers this on X11 with Mesa's drivers, the software one included, as the
/// MESA copy-sub-buffer extension. A swap would show the whole back buffer, which is undefined after the last swap, so
/// a frame that redraws a part only must be shown this way. Where it is missing (other drivers, Wayland's EGL, other
/// systems) <see cref="Available"/> is false and every frame is drawn whole and swapped.
/// </summary>
internal static unsafe class SubBufferPresenter
{
    private const string Gl = "libGL.so.1";
    private const int GlxScreen = 0x800C;

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern IntPtr glXGetCurrentContext();
    [DllImport(Gl)] private static extern int glXQueryContext(IntPtr display, IntPtr context, int attribute, out int value);
    [DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
    private const int ZPixmap = 2;

    private static delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;

    /// <summary>Whether <see cref="Present"/> works for the window's context (known after <see cref="Probe"/>).</summary>
    public static bool Available { get; private set; }

    /// <summary>Looks for the extension on the current context (the window's, right after it opened).</summary>
    public static void Probe()
    {
        Available = false;
        if (!OperatingSystem.IsLinux()) { return; }
        try
        {
            var display = glXGetCurrentDisplay();
            var context = glXGetCurrentContext();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == 0 || context == IntPtr.Zero) { return; }
            int screen = glXQueryContext(display, context, GlxScreen, out int s) == 0 ? s : 0;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) { return; }
            fixed (byte* name = "glXCopySubBufferMESA\0"u8)
            {
                _copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)glXGetProcAddressARB(name);
            }
            Available = _copy != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A GL without GLX: every frame is swapped whole.
        }
    }

    /// <summary>
    /// What the screen shows in the window's rectangle (<paramref name="left"/>, <paramref name="top"/>: its inside's
    /// corner on the desktop) now, as rows of RGBA pixels from the top, read back from the display (a GL read of the
    /// front buffer gives nothing on software GL); null where that cannot be read (no X11, another pixel format).
    /// The desktop's picture, not the window's: another window over it would show too.
    /// </summary>
    public static byte[]? ReadShown(int left, int top, int width, int height)
    {
        if (!OperatingSystem.IsLinux() || width <= 0 || height <= 0) { return null; }
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) { return null; }
            var image = XGetImage(display, XDefaultRootWindow(display), left, top, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) { return null; }
            try
            {
                // The image record's fields: width, height, xoffset, format, data, byte order, unit, bit order, pad,
                // depth, bytes per line, bits per pixel, then the colour masks.
                byte* rec = (byte*)image;
                int w = *(int*)rec, h = *(int*)(rec + 4);
                byte* data = *(byte**)(rec + 16);
                int byteOrder = *(int*)(rec + 24), stride = *(int*)(rec + 44), bits = *(int*)(rec + 48);
                ulong red = *(ulong*)(rec + 56), blue = *(ulong*)(rec + 72);
                // A 24-bit screen's 32-bit pixels, least significant byte first: blue, green, red, unused.
                if (bits != 32 || byteOrder != 0 || red != 0xFF0000 || blue != 0xFF || w < width || h < height) { return null; }
                var rgba = new byte[width * height * 4];
                for (int y = 0; y < height; y++)
                {
                    byte* row = data + (long)y * stride;
                    for (int x = 0; x < width; x++)
                    {
                        int o = (y * width + x) * 4;
                        rgba[o] = row[x * 4 + 2];
                        rgba[o + 1] = row[x * 4 + 1];
                        rgba[o + 2] = row[x * 4];
                        rgba[o + 3] = 255;
                    }
                }
                return rgba;
            }
            finally
            {
                XFree(*(IntPtr*)((byte*)image + 16));
                XFree(image);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies the back buffer's rectangle (window pixels, rows counted from the bottom) into the window; flushes the drawing first.</summary>
    public static void Present(int x, int y, int width, int height)
    {
        if (!Available || width <= 0 || height <= 0) { return; }
        // Asked each time: the toolkit may give the window a new drawable (full screen on some desktops).
        _copy(glXGetCurrentDisplay(), glXGetCurrentDrawable(), x, y, width, height);
    }
}
