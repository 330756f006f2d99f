using System.Runtime.InteropServices;
using Raylib_cs;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// A 4x multisampled framebuffer of its own for the 3D view, so multisampling follows the quality level during a
/// session instead of being fixed when the window opens. The view is drawn into it and resolved (a blit) into the
/// window's framebuffer or into the scaled view's texture, which must be of the same size. Raylib offers no
/// multisampled storage, so the few GL entry points needed are read from the function table raylib's GL loader
/// fills (exported by the raylib library). Without them, or where the driver refuses the framebuffer, the view
/// is drawn single-sampled and that is logged once.
/// </summary>
internal sealed unsafe class MultisampledView : IDisposable
{
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058, GlDepth24 = 0x81A6, GlColor0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    private const int GlComplete = 0x8CD5, GlColorBufferBit = 0x4000, GlNearest = 0x2600, GlMaxSamples = 0x8D57;
    public const int Samples = 4;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, void> _storageMultisample;
    private readonly delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int> _checkStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blit;
    private readonly bool _available;
    private uint _fbo, _color, _depth;
    private int _width, _height;
    private bool _failed;

    public MultisampledView()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) { return; }
        _available =
            Entry(lib, "glad_glGenFramebuffers", out var genF) & Entry(lib, "glad_glGenRenderbuffers", out var genR)
            & Entry(lib, "glad_glDeleteFramebuffers", out var delF) & Entry(lib, "glad_glDeleteRenderbuffers", out var delR)
            & Entry(lib, "glad_glBindFramebuffer", out var bindF) & Entry(lib, "glad_glBindRenderbuffer", out var bindR)
            & Entry(lib, "glad_glRenderbufferStorageMultisample", out var storage) & Entry(lib, "glad_glFramebufferRenderbuffer", out var attach)
            & Entry(lib, "glad_glCheckFramebufferStatus", out var check) & Entry(lib, "glad_glBlitFramebuffer", out var blit)
            & Entry(lib, "glad_glGetIntegerv", out var getInt);
        if (!_available) { return; }
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)genF;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)genR;
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)delF;
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delR;
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)bindF;
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bindR;
        _storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)storage;
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)attach;
        _checkStatus = (delegate* unmanaged<int, int>)check;
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
        int maxSamples = 0;
        ((delegate* unmanaged<int, int*, void>)getInt)(GlMaxSamples, &maxSamples);
        _available = maxSamples >= Samples;
    }

    /// <summary>Reads one GL entry point from the loader's table (a pointer variable exported by raylib).</summary>
    private static bool Entry(IntPtr lib, string name, out IntPtr function)
    {
        function = NativeLibrary.TryGetExport(lib, name, out var slot) ? Marshal.ReadIntPtr(slot) : IntPtr.Zero;
        return function != IntPtr.Zero;
    }

    /// <summary>
    /// The framebuffer to draw a view of <paramref name="width"/> × <paramref name="height"/> pixels into, made again
    /// only when the size changes; false when multisampling cannot be had here (the view is then drawn without it).
    /// </summary>
    public bool TryPrepare(int width, int height, out RenderTexture2D target)
    {
        target = default;
        if (!_available || _failed) { return false; }
        if (_fbo == 0 || width != _width || height != _height)
        {
            Release();
            uint id;
            _genFramebuffers(1, &id);
            _fbo = id;
            _genRenderbuffers(1, &id);
            _color = id;
            _genRenderbuffers(1, &id);
            _depth = id;
            _bindRenderbuffer(GlRenderbuffer, _color);
            _storageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
            _bindRenderbuffer(GlRenderbuffer, _depth);
            _storageMultisample(GlRenderbuffer, Samples, GlDepth24, width, height);
            _bindRenderbuffer(GlRenderbuffer, 0);
            _bindFramebuffer(GlFramebuffer, _fbo);
            _framebufferRenderbuffer(GlFramebuffer, GlColor0, GlRenderbuffer, _color);
            _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, _depth);
            bool complete = _checkStatus(GlFramebuffer) == GlComplete;
            _bindFramebuffer(GlFramebuffer, 0);
            if (!complete)
            {
                Release();
                _failed = true;
                Log.Warning("the driver refused a multisampled framebuffer; the 3D view is drawn without multisampling");
                return false;
            }
            (_width, _height) = (width, height);
        }
        // Raylib's texture mode needs only the framebuffer and its size; there is no texture behind a multisampled one.
        target = new RenderTexture2D { Id = _fbo, Texture = new Texture2D { Width = _width, Height = _height } };
        return true;
    }

    /// <summary>Resolves the drawn view into framebuffer <paramref name="destination"/> (0: the window's), which has the same size.</summary>
    public void ResolveInto(uint destination)
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GlReadFramebuffer, _fbo);
        _bindFramebuffer(GlDrawFramebuffer, destination);
        _blit(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, 0);
    }

    private void Release()
    {
        if (_fbo == 0) { return; }
        uint id = _color;
        _deleteRenderbuffers(1, &id);
        id = _depth;
        _deleteRenderbuffers(1, &id);
        id = _fbo;
        _deleteFramebuffers(1, &id);
        _fbo = _color = _depth = 0;
    }

    public void Dispose() => Release();
}
