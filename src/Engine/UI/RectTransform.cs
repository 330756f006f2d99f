using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// The rectangle of a UI node inside its parent's rectangle. Local units are the canvas's reference pixels with
/// y up; <see cref="anchorMin"/>/<see cref="anchorMax"/> are fractions of the parent rectangle ((0,0) = lower left),
/// <see cref="pivot"/> a fraction of this one. The node's <c>localScale</c>, z rotation and x/y
/// <c>localPosition</c> (an extra offset, for animations) apply about the pivot.
/// The placement on screen is computed when asked for and cached; any change here, in the node's transform, in a
/// parent rectangle or in the screen size (<see cref="Screen"/>) makes it recompute on the next query (a few comparisons per level).
/// A root canvas takes its place from its <see cref="Canvas.scaleMode"/> whatever its own anchors say.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _feedbackScale = 1f;

    // Layout cache. _stamp grows on every recompute so children can tell their parent moved.
    private bool _valid;
    private int _stamp;
    private RectTransform? _cachedParent;
    private int _cachedParentStamp;
    private int _cachedTransformVersion;
    private Vector2 _cachedScreenSize = new(-1, -1);
    private ScreenState? _screen;
    private RectF _rect;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private Matrix3x2 _fromScreen = Matrix3x2.Identity;
    private RectF _screenRect;
    private float _screenScale = 1f;
    private float _screenRotation;
    // What a covering child stretches over, in local units: the whole window for a canvas, else the rectangle itself.
    private RectF _coverRect;
    private bool? _coverWindow;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Invalidate(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Invalidate(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Invalidate(); } } }
    /// <summary>The pivot's offset from the anchor reference point (the anchors' box interpolated at the pivot).</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Invalidate(); } } }
    /// <summary>The size beyond the anchors' box: the full size for point anchors, a margin for stretched ones.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Invalidate(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Invalidate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Invalidate();
        }
    }

    /// <summary>
    /// True when this rectangle stretches over the whole window rather than its canvas's portrait column (only
    /// matters straight under a canvas). Unset, it is true for a graphic stretched over its whole parent with no
    /// inward margin: backgrounds, dimming shields and covers reach the window's edges on their own.
    /// </summary>
    public bool coverWindow
    {
        get => _coverWindow ?? LooksLikeCover();
        set { _coverWindow = value; Invalidate(); }
    }

    private bool LooksLikeCover()
    {
        if (_anchorMin != Vector2.Zero || _anchorMax != Vector2.One) { return false; }
        var min = offsetMin;
        var max = offsetMax;
        if (min.X > 0 || min.Y > 0 || max.X < 0 || max.Y < 0) { return false; }
        var node = NodeOrNull;
        if (node is null) { return false; }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && !g.IsDestroyedFlag) { return true; }
        }
        return false;
    }

    /// <summary>The window's rectangle in this rectangle's local units for a canvas (what covers stretch over); else <see cref="rect"/>.</summary>
    public RectF coverRect { get { Ensure(); return _coverRect; } }

    /// <summary>The rectangle in local units around the pivot (y up): x,y is its lower-left corner.</summary>
    public RectF rect { get { Ensure(); return _rect; } }

    /// <summary>Screen pixels (origin top-left, y down) of the rectangle after every scale, rotation and parent; a rotated one gives its bounding box.</summary>
    public RectF GetScreenRect() { Ensure(); return _screenRect; }

    /// <summary>The screen rect, scale and rotation from one layout check (what drawing needs).</summary>
    internal RectF GetScreenPlacement(out float scale, out float rotation)
    {
        Ensure();
        scale = _screenScale;
        rotation = _screenRotation;
        return _screenRect;
    }

    /// <summary>Pixels per local unit on screen (canvas scale times node scales).</summary>
    public float ScreenScale { get { Ensure(); return _screenScale; } }

    /// <summary>Clockwise rotation on screen in degrees.</summary>
    public float ScreenRotation { get { Ensure(); return _screenRotation; } }

    /// <summary>Maps local units (y up) to screen pixels (y down).</summary>
    public Matrix3x2 LocalToScreen { get { Ensure(); return _toScreen; } }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);
    public Vector2 ScreenToLocalPoint(Vector2 screen) { Ensure(); return Vector2.Transform(screen, _fromScreen); }

    /// <summary>True when the screen point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Ensure();
        var p = Vector2.Transform(screen, _fromScreen);
        return p.X >= _rect.x && p.X <= _rect.xMax && p.Y >= _rect.y && p.Y <= _rect.yMax;
    }

    /// <summary>Sets anchors and pivot from a preset, keeping size and position values.</summary>
    public void SetAnchors(Anchors a)
    {
        _anchorMin = a.min;
        _anchorMax = a.max;
        _pivot = a.pivot;
        Invalidate();
    }

    /// <summary>Press feedback scale of widgets, on top of the node scale.</summary>
    internal float FeedbackScale
    {
        get => _feedbackScale;
        set { if (_feedbackScale != value) { _feedbackScale = value; Invalidate(); } }
    }

    /// <summary>Makes the next query recompute this rectangle (and so its children).</summary>
    public void Invalidate() => _valid = false;

    public override void Awake()
    {
        if (!ReferenceEquals(Node.GetComponent<RectTransform>(), this))
        {
            Log.Warning($"{Node.name} has two RectTransforms; the first one is used");
        }
    }

    /// <summary>The node's RectTransform, added when missing.</summary>
    public static RectTransform Of(Node node) => Find(node) ?? (RectTransform)node.AddComponent(new RectTransform());

    protected internal override void OnCloned(Component original)
    {
        _valid = false;
        _cachedParent = null;
        _cachedScreenSize = new Vector2(-1, -1);
        _screen = null;
    }

    /// <summary>The parent node's rectangle; the last one found is reused while it is still that node's.</summary>
    private RectTransform? ParentRectOf(Node node)
    {
        var parentNode = node.Parent;
        if (parentNode is null) { return null; }
        var cached = _cachedParent;
        if (cached is not null && !cached.IsDestroyedFlag && ReferenceEquals(cached.NodeOrNull, parentNode)) { return cached; }
        return Find(parentNode);
    }

    /// <summary>The first live RectTransform on a node (a non-generic loop: this runs for every query).</summary>
    internal static RectTransform? Find(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform rt && !rt.IsDestroyedFlag) { return rt; }
        }
        return null;
    }

    private void Ensure()
    {
        var node = NodeOrNull;
        if (node is null) { return; }
        int tv = node.Transform.Version;
        var parent = ParentRectOf(node);
        if (parent is not null)
        {
            parent.Ensure();
            if (_valid && ReferenceEquals(parent, _cachedParent) && parent._stamp == _cachedParentStamp && tv == _cachedTransformVersion) { return; }
            _cachedParent = parent;
            _cachedParentStamp = parent._stamp;
            _cachedTransformVersion = tv;
            Layout(coverWindow ? parent._coverRect : parent._rect, parent._toScreen, node);
        }
        else
        {
            var screen = ScreenSize(node, ref _screen);
            if (_valid && _cachedParent is null && screen == _cachedScreenSize && tv == _cachedTransformVersion) { return; }
            _cachedParent = null;
            _cachedTransformVersion = tv;
            _cachedScreenSize = screen;
            LayoutRoot(node, screen);
        }
        _valid = true;
        _stamp++;
    }

    // The engine's screen (the window, or 540×960 headless); templates have no engine and use the default size.
    private static Vector2 ScreenSize(Node node, ref ScreenState? screen)
    {
        if (node.Engine is not { } e) { return new Vector2(ScreenState.DefaultWidth, ScreenState.DefaultHeight); }
        screen ??= e.GetService(static () => new ScreenState());
        return new Vector2(screen.Width, screen.Height);
    }

    private void LayoutRoot(Node node, Vector2 screenSize)
    {
        var canvas = node.GetComponent<Canvas>();
        float scale = canvas?.ScaleFor(screenSize) ?? Canvas.FitScale(screenSize, Canvas.DefaultReferenceResolution);
        var units = screenSize / scale;
        // The screen root: local units with the origin at the lower-left corner of the screen.
        var rootToScreen = new Matrix3x2(scale, 0, 0, -scale, 0, units.Y * scale);
        var window = new RectF(0, 0, units.X, units.Y);
        if (canvas is not null)
        {
            // A root canvas is the screen, or its portrait column when fitted.
            var size = units;
            float left = 0;
            if (canvas.scaleMode == CanvasScaleMode.FitReference)
            {
                var column = Canvas.FitColumn(screenSize, canvas.referenceResolution);
                size = new Vector2(column.width / scale, units.Y);
                left = column.x / scale;
            }
            _rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var local = LocalMatrix(node, _pivot * size + new Vector2(left, 0));
            Finish(local * rootToScreen);
            _coverRect = MapInto(local, window);
        }
        else
        {
            Layout(window, rootToScreen, node);
        }
    }

    private Matrix3x2 Layout(RectF parentRect, Matrix3x2 parentToScreen, Node node)
    {
        var pSize = parentRect.size;
        var pMin = parentRect.position;
        var aMin = pMin + _anchorMin * pSize;
        var aMax = pMin + _anchorMax * pSize;
        var size = (_anchorMax - _anchorMin) * pSize + _sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * _pivot;
        _rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = LocalMatrix(node, anchorRef + _anchoredPosition);
        Finish(local * parentToScreen);
        // A nested canvas, and a plain container that fills its parent exactly (a screen's "Home" group), pass the
        // window on, so covers inside them (a tap-anywhere area, a dim) still reach the window's edges.
        _coverRect = _rect;
        if (ParentRectOf(node) is { } parent && parent._coverRect != parent._rect && (node.GetComponent<Canvas>() is not null || FillsParentExactly(node)))
        {
            _coverRect = MapInto(local, parent._coverRect);
        }
        return local;
    }

    private bool FillsParentExactly(Node node)
    {
        if (_anchorMin != Vector2.Zero || _anchorMax != Vector2.One || _sizeDelta != Vector2.Zero || _anchoredPosition != Vector2.Zero) { return false; }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && !g.IsDestroyedFlag) { return false; }
        }
        return true;
    }

    /// <summary>A parent-space rectangle in the local units of a node placed by <paramref name="localToParent"/>.</summary>
    private static RectF MapInto(Matrix3x2 localToParent, RectF parentSpace)
    {
        if (!Matrix3x2.Invert(localToParent, out var toLocal)) { return parentSpace; }
        var a = Vector2.Transform(parentSpace.position, toLocal);
        var b = Vector2.Transform(parentSpace.position + parentSpace.size, toLocal);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private Matrix3x2 LocalMatrix(Node node, Vector2 pivotInParent)
    {
        var t = node.Transform;
        var lp = t.localPosition;
        var ls = t.localScale;
        var m = Matrix3x2.CreateScale(ls.X * _feedbackScale, ls.Y * _feedbackScale);
        var q = t.localRotation;
        if (q != Quaternion.Identity)
        {
            float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            m *= Matrix3x2.CreateRotation(z);
        }
        m *= Matrix3x2.CreateTranslation(pivotInParent.X + lp.X, pivotInParent.Y + lp.Y);
        return m;
    }

    private void Finish(Matrix3x2 toScreen)
    {
        _toScreen = toScreen;
        if (!Matrix3x2.Invert(toScreen, out _fromScreen))
        {
            // A zero scale collapses the rectangle; nothing can hit it.
            _fromScreen = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        }
        var r = _rect;
        var c0 = Vector2.Transform(new Vector2(r.x, r.y), toScreen);
        var c1 = Vector2.Transform(new Vector2(r.xMax, r.y), toScreen);
        var c2 = Vector2.Transform(new Vector2(r.x, r.yMax), toScreen);
        var c3 = Vector2.Transform(new Vector2(r.xMax, r.yMax), toScreen);
        var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        _screenRect = RectF.FromMinMax(min, max);
        // The local y axis points up and the screen's down, so the y column is negated.
        _screenScale = MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);
        _screenRotation = MathF.Atan2(toScreen.M12, toScreen.M11) * MathUtil.Rad2Deg;
    }
}
