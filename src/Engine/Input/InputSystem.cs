using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// The engine's input: the backend (or a test) feeds pointer, key and text samples between frames, and at the
/// start of each frame (<see cref="BeginFrame"/>, before every other system) the samples become key states and
/// finger events. Per press of the pointer: OnFingerDown, then OnFingerUpdate on that frame and on every later frame
/// while it is held (the delta may be zero), then OnFingerUp on the frame it is released. A press and release fed
/// within one frame still give down, update and up, in that order. Nothing is allocated per frame.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressedSinceFrame = new bool[KeyCount];
    private readonly bool[] _releasedSinceFrame = new bool[KeyCount];
    private readonly bool[] _downThisFrame = new bool[KeyCount];
    private readonly bool[] _upThisFrame = new bool[KeyCount];
    private readonly bool[] _heldThisFrame = new bool[KeyCount];
    private readonly List<PointerSample> _samples = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly Finger _mouse = new() { Index = 0 };
    private Vector2 _lastReported;

    private readonly record struct PointerSample(Vector2 Position, bool Down);

    public override int Order => -100;

    /// <summary>Asked whether a screen position is over the user interface; set by the UI event system.</summary>
    public Func<Vector2, bool>? OverGuiProbe { get; set; }

    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerUpdate;
    public event Action<Finger>? FingerUp;

    /// <summary>The pointer position as of this frame (pixels, top-left origin).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>Text typed since the previous frame.</summary>
    public string TypedText { get; private set; } = "";
    public Finger Mouse => _mouse;
    /// <summary>
    /// Whether the player did anything this frame: the pointer moved, was pressed, held or released, a key was down or
    /// changed, or text was typed (the window draws such a frame, whatever it shows).
    /// </summary>
    public bool ActiveThisFrame { get; private set; }

    /// <summary>A pointer sample: where it is and whether the button (or touch) is down.</summary>
    public void FeedPointer(Vector2 screenPos, bool down) => _samples.Add(new PointerSample(screenPos, down));

    public void FeedKey(Key key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) { return; }
        if (down && !_held[k]) { _pressedSinceFrame[k] = true; }
        if (!down && _held[k]) { _releasedSinceFrame[k] = true; }
        _held[k] = down;
    }

    /// <summary>Characters typed (for input fields).</summary>
    public void FeedText(char c) => _typed.Append(c);

    public void SetScreenSize(int width, int height, float? dpi = null)
    {
        var s = Engine.GetService(static () => new ScreenState());
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
        if (dpi is { } d && d > 0) { s.Dpi = d; }
    }

    public bool GetKey(Key key) => InRange(key) && _heldThisFrame[(int)key];
    public bool GetKeyDown(Key key) => InRange(key) && _downThisFrame[(int)key];
    public bool GetKeyUp(Key key) => InRange(key) && _upThisFrame[(int)key];

    public override void BeginFrame()
    {
        bool keys = false;
        for (int k = 1; k < KeyCount; k++)
        {
            _downThisFrame[k] = _pressedSinceFrame[k];
            _upThisFrame[k] = _releasedSinceFrame[k];
            _heldThisFrame[k] = _held[k] || _pressedSinceFrame[k];
            keys |= _heldThisFrame[k] || _upThisFrame[k];
            _pressedSinceFrame[k] = false;
            _releasedSinceFrame[k] = false;
        }
        bool typed = _typed.Length > 0;
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        var before = PointerPosition;
        DispatchPointer();
        ActiveThisFrame = keys || typed || PointerHeld || PointerPressedThisFrame || PointerReleasedThisFrame || PointerPosition != before;
    }

    private void DispatchPointer()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        float now = Engine.TimeState.unscaledTime;
        bool pressedWithoutUpdate = false;
        for (int i = 0; i < _samples.Count; i++)
        {
            var s = _samples[i];
            PointerPosition = s.Position;
            if (s.Down && !_mouse.IsDown)
            {
                _mouse.IsDown = true;
                _mouse.DownTime = now;
                _mouse.StartScreenPosition = s.Position;
                _lastReported = s.Position;
                pressedWithoutUpdate = true;
                PointerPressedThisFrame = true;
                Raise(FingerDown, s.Position, now);
            }
            else if (!s.Down && _mouse.IsDown)
            {
                // A tap that began this frame still gets its one update before the release.
                if (pressedWithoutUpdate) { Raise(FingerUpdate, s.Position, now); }
                pressedWithoutUpdate = false;
                _mouse.IsDown = false;
                PointerReleasedThisFrame = true;
                Raise(FingerUp, s.Position, now);
            }
        }
        _samples.Clear();
        PointerHeld = _mouse.IsDown;
        if (_mouse.IsDown) { Raise(FingerUpdate, PointerPosition, now); }
    }

    private void Raise(Action<Finger>? handlers, Vector2 position, float now)
    {
        _mouse.ScreenDelta = position - _lastReported;
        _lastReported = position;
        _mouse.ScreenPosition = position;
        _mouse.Age = now - _mouse.DownTime;
        _mouse.IsOverGui = OverGuiProbe?.Invoke(position) ?? false;
        Handlers.InvokeEach(handlers, _mouse);
    }

    private static bool InRange(Key key) => key > Key.None && (int)key < KeyCount;
}
