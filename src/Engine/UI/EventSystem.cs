using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Routes the pointer to the UI. A press goes to the top-most raycast target under it: canvases by sorting order
/// (higher on top), then within a canvas by hierarchy order (later siblings and children on top). Only active,
/// enabled graphics with <see cref="Graphic.raycastTarget"/> count, and only where every canvas group above lets
/// raycasts through; a group that is not interactable still blocks, its widgets just ignore the press.
/// Down, up, click and drag go to the nearest handler at or above the hit node. A click is a press and release
/// over the same handler. The system also keeps the canvas list the renderer draws from.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly PointerEventData _data = new();
    private int _enableSequence;
    private bool _pressed;

    public override int Order => -90;

    /// <summary>Pixels the pointer must move before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The widget last pressed (an input field being typed into, say); null after a press on nothing.</summary>
    public Selectable? currentSelectedGameObject { get; private set; }

    /// <summary>The painter last used to draw, asked to measure text; null headless.</summary>
    internal IUiPainter? MeasuringPainter { get; set; }

    /// <summary>The engine's event system, created on first use and fed by the engine's pointer input.</summary>
    public static EventSystem Of(GameEngine engine)
    {
        var s = engine.GetSystem<EventSystem>();
        s.EnsureWired();
        return s;
    }

    public static EventSystem current => Of(GameEngine.Current);

    public bool IsPointerPressed => _pressed;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) { return; }
        c.EnableSequence = ++_enableSequence;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>The canvases drawn as layers, bottom first: by sorting order, then the order they were enabled.</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            _sorted.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (c.isActiveAndEnabled && c.IsSortingRoot) { _sorted.Add(c); }
            }
            // Insertion sort: few canvases, stable, and no comparer allocation.
            for (int i = 1; i < _sorted.Count; i++)
            {
                var c = _sorted[i];
                int j = i - 1;
                while (j >= 0 && Before(c, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
                _sorted[j + 1] = c;
            }
            return _sorted;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.EnableSequence < b.EnableSequence;

    /// <summary>The top-most raycast target at a screen position, or null.</summary>
    public Graphic? Raycast(Vector2 screenPos)
    {
        var sorted = SortedCanvases;
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            var state = GroupState.At(canvas.Node.Parent);
            Graphic? best = null;
            RaycastNode(canvas.Node, screenPos, state, true, ref best);
            if (best is not null) { return best; }
        }
        return null;
    }

    /// <summary>True when a raycast target of the UI is under the screen position.</summary>
    public bool IsPointerOverUI(Vector2 screenPos) => Raycast(screenPos) is not null;

    private static void RaycastNode(Node node, Vector2 pos, GroupState state, bool isLayerRoot, ref Graphic? best)
    {
        if (!node.activeInHierarchy) { return; }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas canvas && (!canvas.enabled || (!isLayerRoot && canvas.overrideSorting))) { return; }
            if (c is RectMask mask && mask.enabled && !mask.rectTransform.ContainsScreenPoint(pos)) { return; }
        }
        state.Apply(node);
        if (state.BlocksRaycasts)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.rectTransform.ContainsScreenPoint(pos)) { best = g; }
            }
        }
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++) { RaycastNode(t.GetChild(i).Node, pos, state, false, ref best); }
    }

    /// <summary>The nearest active, enabled component of type T at or above <paramref name="node"/>.</summary>
    public static Component? FindHandler<T>(Node? node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].isActiveAndEnabled) { return comps[i]; }
            }
        }
        return null;
    }

    /// <summary>Grows with every press and release the interface hears (from the input system or straight from a caller).</summary>
    public int PointerPresses { get; private set; }

    /// <summary>The pointer went down at a screen position.</summary>
    public void PointerDown(Vector2 pos, PointerButton button = PointerButton.Left)
    {
        PointerPresses++;
        if (_pressed) { PointerUp(pos); }
        var d = _data;
        _pressed = true;
        d.position = pos;
        d.pressPosition = pos;
        d.delta = Vector2.Zero;
        d.button = button;
        d.dragging = false;
        d.useDragThreshold = true;
        d.eligibleForClick = true;
        var hit = Raycast(pos);
        d.pointerCurrentRaycast = hit;
        d.pointerPressRaycast = hit;
        var hitNode = hit?.NodeOrNull;

        var down = FindHandler<IPointerDownHandler>(hitNode);
        d.pointerPress = down ?? FindHandler<IPointerClickHandler>(hitNode);
        d.pointerDrag = FindHandler<IDragHandler>(hitNode);
        Select(FindHandler<Selectable>(hitNode) as Selectable);
        if (down is IPointerDownHandler h) { Guard(() => h.OnPointerDown(d)); }
    }

    /// <summary>The pointer moved (pressed or not).</summary>
    public void PointerMove(Vector2 pos)
    {
        var d = _data;
        d.delta = pos - d.position;
        d.position = pos;
        if (!_pressed || d.pointerDrag is null) { return; }
        if (!d.dragging)
        {
            if (d.useDragThreshold && Vector2.Distance(pos, d.pressPosition) < pixelDragThreshold) { return; }
            d.dragging = true;
            if (d.pointerPress is not null && d.pointerPress.NodeOrNull != d.pointerDrag.NodeOrNull)
            {
                // Dragging something else (a list under a button) cancels the button's press.
                if (d.pointerPress is IPointerUpHandler up) { Guard(() => up.OnPointerUp(d)); }
                d.pointerPress = null;
                d.eligibleForClick = false;
            }
            SendOnNode<IBeginDragHandler>(d.pointerDrag, static (h, e) => h.OnBeginDrag(e));
        }
        if (d.delta != Vector2.Zero && d.pointerDrag is IDragHandler drag && d.pointerDrag.isActiveAndEnabled)
        {
            Guard(() => drag.OnDrag(d));
        }
    }

    /// <summary>The pointer was released at a screen position.</summary>
    public void PointerUp(Vector2 pos)
    {
        if (!_pressed) { return; }
        PointerPresses++;
        if (pos != _data.position) { PointerMove(pos); }
        var d = _data;
        _pressed = false;
        d.position = pos;
        var hit = Raycast(pos);
        d.pointerCurrentRaycast = hit;
        var press = d.pointerPress;
        if (press is IPointerUpHandler up && press.isActiveAndEnabled) { Guard(() => up.OnPointerUp(d)); }
        var click = FindHandler<IPointerClickHandler>(hit?.NodeOrNull);
        if (d.eligibleForClick && press is not null && click is IPointerClickHandler ch && click.NodeOrNull == press.NodeOrNull)
        {
            Guard(() => ch.OnPointerClick(d));
        }
        if (d.dragging && d.pointerDrag is not null)
        {
            SendOnNode<IEndDragHandler>(d.pointerDrag, static (h, e) => h.OnEndDrag(e));
        }
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
    }

    /// <summary>Makes a widget the selected one (input fields take typed text while selected); null clears it.</summary>
    public void Select(Selectable? s)
    {
        var old = currentSelectedGameObject;
        if (ReferenceEquals(old, s)) { return; }
        currentSelectedGameObject = s;
        if (old is not null && !old.IsDestroyed) { Guard(old.OnDeselected); }
        if (s is not null) { Guard(s.OnSelected); }
    }

    private void SendOnNode<T>(Component target, Action<T, PointerEventData> send) where T : class
    {
        var node = target.NodeOrNull;
        if (node is null) { return; }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                try { send(h, _data); } catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    private static void Guard(Action a)
    {
        try { a(); } catch (Exception e) { Log.Exception(e); }
    }

    private InputSystem? _input;

    /// <summary>Listens to the input system's finger (the pointer) and answers its over-the-UI question.</summary>
    private void EnsureWired()
    {
        if (_input is not null) { return; }
        _input = Engine.GetSystem<InputSystem>();
        _input.FingerDown += OnFingerDown;
        _input.FingerUpdate += OnFingerUpdate;
        _input.FingerUp += OnFingerUp;
        _input.OverGuiProbe = IsPointerOverUI;
    }

    private void OnFingerDown(Finger f) => PointerDown(f.ScreenPosition);
    private void OnFingerUpdate(Finger f) => PointerMove(f.ScreenPosition);
    private void OnFingerUp(Finger f) => PointerUp(f.ScreenPosition);

    /// <summary>After input's own frame start (the finger events have run): typing into the selected field.</summary>
    public override void BeginFrame()
    {
        EnsureWired();
        if (currentSelectedGameObject is { } s && (s.IsDestroyed || !s.isActiveAndEnabled)) { Select(null); }
        if (currentSelectedGameObject is InputField field && field.isFocused)
        {
            var input = _input!;
            if (input.TypedText.Length > 0) { field.TypeText(input.TypedText); }
            if (input.GetKeyDown(Key.Backspace)) { field.TypeText("\b"); }
            if (input.GetKeyDown(Key.Enter) && field.isFocused) { field.Submit(); }
        }
    }

    public override void Shutdown()
    {
        if (_input is null) { return; }
        _input.FingerDown -= OnFingerDown;
        _input.FingerUpdate -= OnFingerUpdate;
        _input.FingerUp -= OnFingerUp;
        if (_input.OverGuiProbe?.Target == this) { _input.OverGuiProbe = null; }
    }
}
