namespace DigitRun.Engine;

/// <summary>Why a frame is drawn, or <see cref="None"/> when the picture on screen is still the right one.</summary>
public enum DrawReason
{
    None,
    /// <summary>Nothing was drawn yet.</summary>
    First,
    /// <summary>The window changed: resized, moved to or from full screen, focused, restored; or the last frame of a run.</summary>
    Window,
    /// <summary>The player pressed, moved or typed something.</summary>
    Input,
    /// <summary>The game holds every frame drawn, or asked for this one (<see cref="FramePacing"/>).</summary>
    Asked,
    /// <summary>Something moves: the camera, or the picture changes while a tween plays or particles fly.</summary>
    Motion,
    /// <summary>The picture changes gently (a pulse, an idle animation, a text): drawn at most <see cref="StillScreenDetector.PulseFrameRate"/> times a second.</summary>
    Pulse,
    /// <summary>Nothing changed for <see cref="StillScreenDetector.RefreshSeconds"/>: drawn again anyway, for a window another one uncovered.</summary>
    Refresh,
}

/// <summary>What the window knows about a frame after its tick.</summary>
/// <param name="Now">Seconds on the engine's clock (a fixed frame time keeps the choice the same on a busy machine).</param>
/// <param name="Animating">A tween plays or particles fly: a change of the picture is an animation, not a pulse.</param>
/// <param name="WindowChanged">Resize, full screen, focus gained, restored from minimised, the last frame: the window may have lost its picture.</param>
public readonly record struct FrameFacts(double Now, FrameFingerprint Fingerprint, bool Input, bool Animating, bool WindowChanged, bool Asked);

/// <summary>
/// Decides after each tick whether the window draws the frame again. A frame whose picture would be the one on screen
/// is not drawn (the loop still ticks the engine at its rate, so timers and answers land on their frames, and only
/// waits where it would have drawn); any change draws: the window's, input, the game asking, the camera moving or an
/// animation (a tween, particles) changing the picture draw at once; a picture that changes with none of those (a
/// breathing button, an idle animation, a countdown's text) at most <see cref="PulseFrameRate"/> times a second. A still
/// picture is drawn again every <see cref="RefreshSeconds"/>, since the window is not told when another one uncovered it.
/// </summary>
public sealed class StillScreenDetector
{
    public const int PulseFrameRate = 30;
    public const double RefreshSeconds = 0.5;

    private readonly HashingPainter _ui = new();
    // The parts of the frame on screen and of the frame just looked at (swapped when that one is drawn).
    private FrameParts _shownParts = new(), _nextParts = new();
    private FrameFingerprint _shown;
    private bool _hasShown;
    private double _shownAt, _changedAt = double.NegativeInfinity;
    private int _presses;

    /// <summary>The painter that measures text for the interface's fingerprint (the one that draws it).</summary>
    public IUiPainter? MeasuringPainter { get => _ui.Measuring; set => _ui.Measuring = value; }

    /// <summary>The facts of the frame the engine just ticked, for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    /// <param name="drawAnyway">The caller draws whatever the facts say (its hooks draw what no fingerprint sees); the fingerprint is left out.</param>
    public FrameFacts Observe(GameEngine engine, int width, int height, bool windowChanged, bool drawAnyway = false)
    {
        var pacing = FramePacing.Of(engine);
        bool asked = pacing.TakeDrawRequest() | pacing.FullRateHeld | drawAnyway;
        int presses = engine.TryGetSystem<EventSystem>()?.PointerPresses ?? 0;
        bool input = presses != _presses || (engine.TryGetSystem<InputSystem>()?.ActiveThisFrame ?? false);
        _presses = presses;
        bool animating = (engine.TryGetSystem<TweenSystem>()?.ActiveCount ?? 0) > 0 || ParticlesFly(RenderWorld.Of(engine));
        // A frame drawn in any case needs no fingerprint: the one it leaves behind is empty, so the next frame is drawn too.
        FrameFingerprint fingerprint = default;
        if (asked || windowChanged) { _nextParts.Clear(); }
        else { fingerprint = FrameFingerprint.Of(engine, _ui, width, height, _nextParts); }
        return new FrameFacts(engine.TimeState.realtimeSinceStartup, fingerprint, input, animating, windowChanged, asked);
    }

    /// <summary>
    /// After a <see cref="Decide"/> that gave <see cref="DrawReason.Pulse"/>: the window pixels where the picture changed
    /// (<see cref="FrameParts.ChangedArea"/>; empty: only outside the window), so the window may draw that part alone.
    /// Null after any other reason, or when the pulse changed too much or something that cannot be placed: drawn whole.
    /// </summary>
    public RectF? ChangedArea { get; private set; }

    public DrawReason Decide(in FrameFacts f)
    {
        var reason = DecideReason(f);
        ChangedArea = reason == DrawReason.Pulse ? FrameParts.ChangedArea(_shownParts, _nextParts) : null;
        return reason;
    }

    private DrawReason DecideReason(in FrameFacts f)
    {
        if (!_hasShown) { return DrawReason.First; }
        if (f.WindowChanged) { return DrawReason.Window; }
        if (f.Input) { return DrawReason.Input; }
        if (f.Asked) { return DrawReason.Asked; }
        if (f.Fingerprint != _shown)
        {
            if (f.Fingerprint.Camera != _shown.Camera || f.Animating) { return DrawReason.Motion; }
            // Counted from the last change drawn (a refresh is none), so a change after a still while is drawn at once.
            // A little under the period, so a pulse on a 60 fps loop draws every other frame, not every third.
            return f.Now - _changedAt >= 1.0 / PulseFrameRate - 0.002 ? DrawReason.Pulse : DrawReason.None;
        }
        return f.Now - _shownAt >= RefreshSeconds ? DrawReason.Refresh : DrawReason.None;
    }

    /// <summary>The window drew the frame of <paramref name="f"/>, for <paramref name="reason"/>.</summary>
    public void Drawn(in FrameFacts f, DrawReason reason)
    {
        _shown = f.Fingerprint;
        (_shownParts, _nextParts) = (_nextParts, _shownParts);
        _shownAt = f.Now;
        if (reason != DrawReason.Refresh) { _changedAt = f.Now; }
        _hasShown = true;
    }

    private static bool ParticlesFly(RenderWorld world)
    {
        for (int i = 0; i < world.Particles.Count; i++)
        {
            if (world.Particles[i].particleCount > 0) { return true; }
        }
        return false;
    }
}
