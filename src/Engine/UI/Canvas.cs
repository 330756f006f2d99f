using System.Numerics;

namespace DigitRun.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>How a root canvas maps its reference layout onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference frame fits (the scale follows the side that runs out first), the canvas is the
    /// portrait column of reference width at the centre and the window's full height. Covers reach the window's edges.
    /// </summary>
    FitReference,
    /// <summary>The canvas is the whole window; the scale blends width-fit and height-fit by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a UI tree. A root canvas lays its reference layout (1080×1920 units: the 540×960 portrait frame at
/// two units per pixel) out on the window by <see cref="scaleMode"/>. With the default
/// <see cref="CanvasScaleMode.FitReference"/> the scale is the largest at which the whole reference frame fits, so
/// the canvas is never smaller than the reference in either direction and anchored elements never close in on each
/// other: a taller window adds room between the top and bottom edges, a wider one (landscape, square) keeps the
/// layout in a portrait column at the centre, its width the reference width. A full-stretch graphic placed straight
/// on a canvas (a background, a dimming shield, a cover) fills the whole window instead of the column
/// (<see cref="RectTransform.coverWindow"/>). Canvases draw and take presses by <see cref="sortingOrder"/>, higher on
/// top; a canvas inside another one is part of it unless it has <see cref="overrideSorting"/>, then it sorts on its own.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private int _sortingOrder;
    private bool _overrideSorting;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = 0.5f;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.FitReference;
    internal int EnableSequence;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera the canvas is drawn through (set by the camera side; the UI itself does not use it).</summary>
    public Component? worldCamera;

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    public bool overrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = new Vector2(Math.Max(1, value.X), Math.Max(1, value.Y)); NodeOrNull?.GetComponent<RectTransform>()?.Invalidate(); }
    }

    public float matchWidthOrHeight
    {
        get => _match;
        set { _match = MathUtil.Clamp01(value); NodeOrNull?.GetComponent<RectTransform>()?.Invalidate(); }
    }

    public CanvasScaleMode scaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; NodeOrNull?.GetComponent<RectTransform>()?.Invalidate(); }
    }

    /// <summary>The canvas's rectangle (added with the canvas when missing).</summary>
    public RectTransform rectTransform => RectTransform.Of(Node);

    /// <summary>Pixels per reference unit for the current screen.</summary>
    public float scaleFactor => rectTransform.ScreenScale;

    /// <summary>True when this canvas is drawn as its own layer: a root, or nested with its own sorting.</summary>
    public bool IsSortingRoot => _overrideSorting || ParentCanvas is null;

    /// <summary>The nearest canvas above this one, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                var c = n.GetComponent<Canvas>();
                if (c is not null && c.enabled) { return c; }
            }
            return null;
        }
    }

    /// <summary>The order this canvas sorts by: its own when it is a sorting root, else its sorting parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot) { c = c.ParentCanvas!; }
            return c._sortingOrder;
        }
    }

    internal float ScaleFor(Vector2 screen) =>
        _scaleMode == CanvasScaleMode.FitReference ? FitScale(screen, _referenceResolution) : ScaleFor(screen, _referenceResolution, _match);

    /// <summary>Pixels per unit at which the whole reference frame fits the screen (at least a tiny positive scale).</summary>
    public static float FitScale(Vector2 screen, Vector2 reference) =>
        Math.Max(1e-4f, Math.Min(screen.X / reference.X, screen.Y / reference.Y));

    /// <summary>
    /// The screen pixels a fitted root canvas covers: the centred portrait column of reference width (or the whole
    /// width when the window is narrower than the reference aspect) over the full height.
    /// </summary>
    public static RectF FitColumn(Vector2 screen, Vector2 reference)
    {
        float scale = FitScale(screen, reference);
        float width = Math.Min(screen.X, reference.X * scale);
        return new RectF((screen.X - width) / 2, 0, width, screen.Y);
    }

    internal static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    public override void OnEnable() => EventSystem.Of(Node.Engine!).AddCanvas(this);

    public override void OnDisable() => Node.Engine?.TryGetSystem<EventSystem>()?.RemoveCanvas(this);
}
