using System.Numerics;

namespace DigitRun.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a UI tree. A root canvas fills the screen and scales its reference layout to it: the scale
/// blends (in log space) between width-fit and height-fit by <see cref="matchWidthOrHeight"/> (0 = width,
/// 1 = height). Canvases draw and take presses by <see cref="sortingOrder"/>, higher on top; a canvas inside
/// another one is part of it unless it has <see cref="overrideSorting"/>, then it sorts on its own.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private int _sortingOrder;
    private bool _overrideSorting;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = 0.5f;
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

    internal float ScaleFor(Vector2 screen) => ScaleFor(screen, _referenceResolution, _match);

    internal static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    public override void OnEnable() => EventSystem.Of(Node.Engine!).AddCanvas(this);

    public override void OnDisable() => Node.Engine?.TryGetSystem<EventSystem>()?.RemoveCanvas(this);
}
