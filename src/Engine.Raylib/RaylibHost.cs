using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// The window: opens it (portrait 540×960 by default, resizable, 4x MSAA unless the options say otherwise), then each frame feeds input, ticks the
/// engine and draws the scene and the UI. Honours <see cref="Application.targetFrameRate"/> (60 when unset),
/// forwards focus changes (and minimising as pause), and stops on window close, <see cref="Application.Quit"/> or the frame limit.
/// Window and GL calls must stay on the thread that called <see cref="Open"/>.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private SceneRenderer? _scene;
    private readonly RaylibInput _input = new();
    private RaylibAudio? _audio;
    private RaylibUiPainter? _painter;
    private bool _audioTried;
    private bool _open;
    private int _appliedFps = int.MinValue;
    private readonly WindowControl _window = new();

    public RaylibHost(RaylibHostOptions? options = null) { _options = options ?? new RaylibHostOptions(); }

    public RaylibHostOptions Options => _options;
    /// <summary>Frames run by <see cref="Run"/> (each ticked the engine; see <see cref="FramesPainted"/> for those drawn).</summary>
    public int FramesDrawn { get; private set; }
    public double RunSeconds { get; private set; }
    public int LastDrawCalls => _scene?.DrawCalls ?? 0;
    public int LastInstancesDrawn => _scene?.InstancesDrawn ?? 0;
    public int LastCulled => _scene?.Culled ?? 0;
    public bool ScreenshotWritten { get; private set; }
    /// <summary>Where frame time went: engine tick, scene and UI drawing, and the present (GPU finish and swap).</summary>
    public FrameTimings Timings { get; } = new();
    /// <summary>Called after the scene and before the screenshot, for overlays drawn in screen space.</summary>
    public event Action<GameEngine>? DrawOverlay;
    /// <summary>Called before each tick, for extra input sources.</summary>
    public event Action<GameEngine>? BeforeTick;
    /// <summary>The window's placement now (windowed size and position, kept while full screen).</summary>
    public WindowPlacement Placement => _window.Current;
    /// <summary>Raised (inside the frame loop) when the placement changed and held still: a resize, a move, full screen on or off.</summary>
    public event Action<WindowPlacement>? PlacementSettled
    {
        add => _window.Settled += value;
        remove => _window.Settled -= value;
    }
    /// <summary>
    /// Writes the 3D view of the next <paramref name="frames"/> drawn frames to <paramref name="path"/>, draw by draw, for
    /// a program of plain raylib calls to replay (a benchmark's baseline; the interface pass is not written).
    /// </summary>
    public void ExportFrames(string path, int frames)
    {
        Open();
        _export?.Dispose();
        _export = new FrameExport(path, frames);
        _scene!.Export = _export;
    }

    /// <summary>Frames written by the last <see cref="ExportFrames"/>; the file is complete once it reaches the count asked.</summary>
    public int FramesExported { get; private set; }

    private FrameExport? _export;

    private void EndExportWhenDone()
    {
        if (_export is null) { return; }
        FramesExported = _export.FramesWritten;
        if (_export.FramesLeft > 0) { return; }
        _export.Dispose();
        _export = null;
        if (_scene is not null) { _scene.Export = null; }
    }

    /// <summary>Turns full screen on or off (F11 and Alt+Enter do the same).</summary>
    public void SetFullscreen(bool on) { Open(); _window.SetFullscreen(on); }
    /// <summary>Moves the window's top-left corner on the desktop.</summary>
    public void MoveTo(int x, int y) { Open(); SetWindowPosition(x, y); _window.Refresh(); }
    /// <summary>Resizes the window (raised to the minimum size).</summary>
    public void ResizeTo(int width, int height)
    {
        Open();
        SetWindowSize(Math.Max(width, WindowPlacement.MinWidth), Math.Max(height, WindowPlacement.MinHeight));
        _window.Refresh();
    }

    /// <summary>Sets the window's icon from square RGBA pixels (rows from the top).</summary>
    public void SetIcon(byte[] rgba, int size)
    {
        Open();
        if (size <= 0 || rgba.Length < size * size * 4) { throw new ArgumentException("the icon needs size×size RGBA pixels", nameof(rgba)); }
        var image = GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        unsafe
        {
            // GenImageColor gives 8-bit RGBA, the same layout as the pixels given.
            System.Runtime.InteropServices.Marshal.Copy(rgba, 0, (IntPtr)image.Data, size * size * 4);
        }
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>Puts the window in the middle of the first monitor.</summary>
    public void CenterOnFirstMonitor()
    {
        var monitors = Monitors;
        if (monitors.Count == 0) { return; }
        var m = monitors[0];
        MoveTo(m.X + (m.Width - GetScreenWidth()) / 2, m.Y + (m.Height - GetScreenHeight()) / 2);
    }

    /// <summary>The desktop's monitors as rectangles in desktop pixels (after <see cref="Open"/>).</summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)> Monitors
    {
        get
        {
            Open();
            var list = new List<(int, int, int, int)>();
            int n = GetMonitorCount();
            for (int i = 0; i < n; i++)
            {
                var p = GetMonitorPosition(i);
                list.Add(((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
            }
            return list;
        }
    }

    /// <summary>Opens the window and the GL resources. Call <see cref="Display.IsAvailable"/> first.</summary>
    public void Open()
    {
        if (_open) { return; }
        if (Display.WhyMissing() is { } missing) { throw new InvalidOperationException(missing); }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Waiting for the display's vertical blank (where the driver offers it) lets the loop sleep between frames
        // instead of drawing frames nobody sees; benchmarks that draw unthrottled must not wait for it.
        var vsync = _options.Unthrottled ? 0 : ConfigFlags.VSyncHint;
        SetConfigFlags((_options.Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | vsync);
        int width = Math.Max(_options.Width, WindowPlacement.MinWidth);
        int height = Math.Max(_options.Height, WindowPlacement.MinHeight);
        if (width != _options.Width || height != _options.Height)
        {
            Log.Info($"the window is at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight} so text stays readable; opening {width}x{height} instead of {_options.Width}x{_options.Height}");
        }
        // The toolkit goes on after it failed to start and then crashes on what it did not make: its messages during
        // window creation are watched, so that failure ends the process with the reason instead of a crash.
        unsafe { SetTraceLogCallback(&WindowCreationLog); }
        InitWindow(width, height, _options.Title);
        SetTargetFPS(0);
        unsafe { SetTraceLogCallback(null); }
        // The window has its own connection now, so the display check's can go without the server resetting.
        Display.ReleaseProbe();
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetExitKey(KeyboardKey.Null);
        _open = true;
        _window.Start(_options);
        _scene = new SceneRenderer(_options.Msaa, _options.ViewWarmUp);
        SubBufferPresenter.Probe();
        if (_options.PartialRedraws && !SubBufferPresenter.Available) { Log.Info("partial redraws are off: this GL shows no part of a frame without a swap"); }
    }

    /// <summary>The toolkit's messages while the window is made: printed as the toolkit prints them; when the toolkit
    /// could not start (the display went away or refused it at the last moment), the process stops here with exit 3.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static unsafe void WindowCreationLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            TraceLogLevel.Info => "INFO: ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + message);
        if (message.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.Error.WriteLine($"DigitRun could not open the display {display}: the window toolkit could not start on it (see the lines above); " +
                                   "if the display was just being reset, run again");
            Console.Error.Flush();
            Environment.Exit(Display.MissingExitCode);
        }
    }

    /// <summary>
    /// Connects an engine to the window: the audio kit plays through the sound device (silent without one),
    /// vibrations shake the camera briefly, and the screen size is known before the first frame.
    /// </summary>
    public void Attach(GameEngine engine)
    {
        Open();
        using var scope = engine.MakeCurrent();
        if (_options.Audio && !_audioTried)
        {
            _audioTried = true;
            _audio = RaylibAudio.TryCreate();
        }
        if (_audio is not null) { AudioKit.Output = _audio; }
        _painter ??= new RaylibUiPainter(engine.Options.ContentRoot);
        engine.GetSystem<InputSystem>().SetScreenSize(GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>Runs the frame loop until it should stop; returns the process exit code (0).</summary>
    public int Run(GameEngine engine)
    {
        Open();
        // The loop runs on this thread only; making the engine current once avoids a scope object per frame.
        engine.MakeCurrentForFlow();
        _focused = IsWindowFocused();
        _minimized = IsWindowMinimized();
        var start = System.Diagnostics.Stopwatch.StartNew();
        FramesDrawn = 0;
        FramesPainted = 0;
        engine.HostRunsAfterFrame = true;
        Loop(engine);
        RunSeconds = start.Elapsed.TotalSeconds;
        // What the last frame left for after it (a save) is not lost when the loop stops.
        engine.RunAfterFrameWork();
        engine.HostRunsAfterFrame = false;
        engine.Quit();
        return 0;
    }

    private bool _focused, _minimized;
    private volatile bool _closeRequested;

    /// <summary>Ends the frame loop at the next frame exactly as closing the window does (from any thread: a quit signal).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// The loop alone, compiled optimised from the start. The runtime first compiles a method quickly and, when a loop
    /// inside it has gone round some ten thousand times, compiles it again on the spot; with the whole frame inside the
    /// loop that stopped the frame around the ten thousandth for 10-15 ms. The frame is a method of its own, which is
    /// recompiled in the background like any other.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Loop(GameEngine engine)
    {
        while (Frame(engine)) { }
    }

    /// <summary>
    /// One frame: window state, input, the engine's tick, then drawing and presenting when the picture changed (see
    /// <see cref="StillScreenDetector"/>); a frame whose picture would be the one on screen only reads the window's
    /// events and waits for the next frame. Either way the loop keeps the frame rate asked, so timers, network answers
    /// and input land on the same frames as before. False when the loop should stop.
    /// </summary>
    private bool Frame(GameEngine engine)
    {
        long tLoop = System.Diagnostics.Stopwatch.GetTimestamp();
        // Closing the window still draws one last frame when a screenshot is wanted, so it is never missing.
        bool closing = WindowShouldClose() || _closeRequested;
        if (closing && _options.ScreenshotPath is null) { return false; }
        ApplyFrameRate(engine, _minimized);
        bool windowChanged = false;
        bool nowFocused = IsWindowFocused();
        if (nowFocused != _focused) { _focused = nowFocused; engine.SetFocus(_focused); windowChanged |= _focused; }
        // A minimised window is the desktop's "sent to the background": the game hears OnApplicationPause.
        bool nowMinimized = IsWindowMinimized();
        if (nowMinimized != _minimized) { _minimized = nowMinimized; engine.SetPaused(_minimized); windowChanged |= !_minimized; }
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (width != _drawnWidth || height != _drawnHeight || IsWindowResized()) { windowChanged = true; }
        _window.Update();
        _input.Feed(engine);
        BeforeTick?.Invoke(engine);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        engine.Tick();
        _audio?.Update();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();

        bool last = closing || (_options.Frames > 0 && FramesDrawn + 1 >= _options.Frames) || engine.App.QuitRequested;
        _detector.MeasuringPainter = _painter;
        // Benchmarks that draw unthrottled measure drawing; an overlay drawn by a hook is not in the fingerprint.
        // The last frame is drawn whole for its screenshot, unless the screenshot is read from what the window shows.
        bool wholeLast = last && !(_options.ScreenshotAsShown && _options.ScreenshotPath is not null);
        var facts = _detector.Observe(engine, width, height, windowChanged || wholeLast, drawAnyway: _options.Unthrottled || DrawOverlay is not null);
        LastDrawReason = _detector.Decide(facts);
        long t2 = t1;
        long b2 = b1;
        bool lastAsPart = false;
        if (PartToDraw(engine, width, height) is { } part)
        {
            lastAsPart = true;
            // A pulse that changed a small part of the picture: that part is drawn again and shown, the rest of the window keeps its picture.
            if (part.width > 0 && part.height > 0) { DrawPart(engine, part, height); }
            else { PollInputEvents(); }
            t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            b2 = GC.GetAllocatedBytesForCurrentThread();
            _detector.Drawn(facts, LastDrawReason);
            FramesPainted++;
            PartsPainted++;
        }
        else if (LastDrawReason != DrawReason.None)
        {
            BeginDrawing();
            DrawFrame(engine);
            if (wholeLast && _options.ScreenshotPath is { } path) { SaveScreenshot(path); }
            t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            b2 = GC.GetAllocatedBytesForCurrentThread();
            EndDrawing();
            _detector.Drawn(facts, LastDrawReason);
            (_drawnWidth, _drawnHeight) = (width, height);
            FramesPainted++;
            EndExportWhenDone();
        }
        else
        {
            // What presenting would have done: hear the window and the input devices.
            PollInputEvents();
        }
        if (last && !wholeLast && _options.ScreenshotPath is { } shownPath)
        {
            Log.Info($"screenshot as shown: the last frame was {(LastDrawReason == DrawReason.None ? "not drawn" : lastAsPart ? "drawn as a part" : "drawn whole")}; {PartsPainted} of the {FramesPainted} frames drawn were parts");
            SaveShownScreenshot(shownPath, width, height);
        }
        // Work that need not hold up the frame (a batched save) runs now, in the time the loop would wait anyway.
        engine.RunAfterFrameWork();
        WaitForFrameEnd(tLoop);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings.Add(t0 - tLoop, t1 - t0, t2 - t1, t3 - t2);
        Timings.AddBytes(b1 - b0, b2 - b1, GC.GetAllocatedBytesForCurrentThread() - b2);
        FramesDrawn++;
        return !last;
    }

    private readonly StillScreenDetector _detector = new();
    private int _drawnWidth = -1, _drawnHeight = -1;

    /// <summary>Frames of <see cref="FramesPainted"/> that drew a part of the window only.</summary>
    public int PartsPainted { get; private set; }

    /// <summary>
    /// The part of the window the frame just decided draws again (whole pixels; empty: nothing on screen changed), or
    /// null to draw it whole: a pulse whose change the detector placed, shown without a swap where the GL can, in a
    /// window whose pixels are its screen units.
    /// </summary>
    private RectF? PartToDraw(GameEngine engine, int width, int height)
    {
        if (LastDrawReason != DrawReason.Pulse || !_options.PartialRedraws || !SubBufferPresenter.Available || DisplayScale.Current != 1f) { return null; }
        if (_detector.ChangedArea is not { } area) { return null; }
        if (area.width <= 0 || area.height <= 0) { return area; }
        if (GetRenderWidth() != width || GetRenderHeight() != height || !_scene!.TryGrowPart(engine, width, height, ref area)) { return null; }
        return area;
    }

    /// <summary>
    /// Draws the frame inside <paramref name="part"/> only (everything there drawn again from the sky up, so the back
    /// buffer's undefined rest does not matter) and copies that rectangle into the window. No swap: the rest of the
    /// window keeps the picture it shows, which is the new frame's outside the part.
    /// </summary>
    private void DrawPart(GameEngine engine, RectF part, int height)
    {
        int x = (int)part.x, y = (int)part.y, w = (int)part.width, h = (int)part.height;
        BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, height - y - h, w, h);
        DrawFrame(engine, part);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        SubBufferPresenter.Present(x, height - y - h, w, h);
        PollInputEvents();
    }

    /// <summary>Why the last frame was drawn, or <see cref="DrawReason.None"/> when it was not drawn again.</summary>
    public DrawReason LastDrawReason { get; private set; }
    /// <summary>Frames actually drawn and presented by <see cref="Run"/> (a still frame is not drawn again).</summary>
    public int FramesPainted { get; private set; }

    /// <summary>Sleeps out the rest of the frame's time at the frame rate asked (none when unthrottled).</summary>
    private void WaitForFrameEnd(long frameStart)
    {
        if (_appliedFps <= 0) { return; }
        double left = 1.0 / _appliedFps - System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) { Thread.Sleep(TimeSpan.FromSeconds(left)); }
    }

    private bool _drawFailed;

    /// <summary>Scene, then UI, then overlays. A drawing fault is logged once and the loop goes on (the game keeps running).</summary>
    private void DrawFrame(GameEngine engine, RectF? part = null)
    {
        try
        {
            _scene!.Draw(engine, GetScreenWidth(), GetScreenHeight(), part);
            // The interface is laid out in real pixels; raylib's logical scaling on a high-density display would blur its text.
            if (DisplayScale.Current != 1f) { Rlgl.LoadIdentity(); }
            _painter ??= new RaylibUiPainter(engine.Options.ContentRoot);
            long ui = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!ReferenceEquals(_painter.ModelViewDrawer?.Target, _scene)) { _painter.ModelViewDrawer = _scene!.DrawModelView; }
            _painter.Begin(part);
            UiRenderer.Draw(engine, _painter);
            _painter.End();
            Timings.AddInterface(System.Diagnostics.Stopwatch.GetTimestamp() - ui);
            DrawOverlay?.Invoke(engine);
        }
        catch (Exception e) when (!_drawFailed)
        {
            _drawFailed = true;
            Log.Exception(e);
        }
        catch (Exception)
        {
            // Already reported; one line per frame would bury the log.
        }
    }

    /// <summary>A minimised window draws at most this often: nothing is seen, but the loop still hears the window.</summary>
    public const int MinimizedFrameRate = 10;

    private void ApplyFrameRate(GameEngine engine, bool minimized)
    {
        int want = _options.Unthrottled ? 0 : engine.App.targetFrameRate > 0 ? engine.App.targetFrameRate : 60;
        if (minimized && (want == 0 || want > MinimizedFrameRate)) { want = MinimizedFrameRate; }
        // The loop waits itself (drawn frames and still ones alike); raylib is told to draw unthrottled.
        _appliedFps = want;
    }

    /// <summary>Writes what the window shows as PNG (see <see cref="RaylibHostOptions.ScreenshotAsShown"/>).</summary>
    private void SaveShownScreenshot(string path, int width, int height)
    {
        var at = GetWindowPosition();
        var pixels = SubBufferPresenter.ReadShown((int)at.X, (int)at.Y, width, height);
        if (pixels is null)
        {
            Log.Error($"could not write the screenshot {path}: the window's picture cannot be read back here");
            return;
        }
        var image = GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 255));
        unsafe { System.Runtime.InteropServices.Marshal.Copy(pixels, 0, (IntPtr)image.Data, pixels.Length); }
        ScreenshotWritten = ExportImage(image, Path.GetFullPath(path));
        UnloadImage(image);
        if (!ScreenshotWritten) { Log.Error($"could not write the screenshot {path}"); }
    }

    /// <summary>Writes the frame being drawn as PNG; must run before EndDrawing (later reads can be black).</summary>
    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        // No folder is made for a screenshot: a mistyped path would otherwise leave folders anywhere (even at the root).
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            Log.Error($"could not write the screenshot {full}: the folder {dir} does not exist");
            return;
        }
        var image = LoadImageFromScreen();
        ScreenshotWritten = ExportImage(image, full);
        UnloadImage(image);
        if (!ScreenshotWritten) { Log.Error($"could not write the screenshot {full}"); }
    }

    public void Dispose()
    {
        if (!_open) { return; }
        _export?.Dispose();
        _export = null;
        _scene?.Dispose();
        _scene = null;
        _audio?.Dispose();
        _audio = null;
        _painter?.Dispose();
        _painter = null;
        CloseWindow();
        _open = false;
    }
}
