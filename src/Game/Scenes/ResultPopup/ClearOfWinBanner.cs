using System.Numerics;
using DigitRun.Engine;
using DigitRun.Platform.Ads;

/// <summary>
/// Keeps the win layout's body (titles, coin, amount, claims) clear of the win banner, a medium rectangle of fixed
/// size along the window's bottom. Where the window is too short for both (a landscape or a small window), the body is
/// lifted until its claims sit above the banner and, when the room under the money counter is still too small,
/// scaled down into that room. The money counter stays where the play screen's own counter is. The room is kept
/// whether or not the banner has loaded yet, so the claims never jump when it arrives.
/// </summary>
public sealed class ClearOfWinBanner : Component
{
    /// <summary>Pixels kept free between the lowest claim and the banner's top.</summary>
    public const float GapPixels = 12;

    /// <summary>The root canvas the layout is scaled by.</summary>
    public Canvas? canvas;
    /// <summary>The body's lowest and highest edges, in units from the content's centre (up is positive).</summary>
    public float bodyBottom;
    public float bodyTop;
    /// <summary>The highest the body may reach (just under the money counter).</summary>
    public float roomTop;
    /// <summary>The flying coin's start, kept on the body's coin.</summary>
    public RectTransform? flyStart;

    private Vector2 _flyStartAt;
    private float _screenHeight = -1, _scale = -1, _dpi = -1;

    /// <summary>Lift and scale applied now (1 and 0 when the window has room for both).</summary>
    public float Scale { get; private set; } = 1;
    public float Lift { get; private set; }

    public override void Awake()
    {
        if (flyStart is not null) { _flyStartAt = flyStart.anchoredPosition; }
    }

    public override void OnEnable() => Fit();

    public override void LateUpdate() => Fit();

    private void Fit()
    {
        if (canvas is null) { return; }
        float scale = canvas.scaleFactor;
        if (scale == _scale && Screen.height == _screenHeight && Screen.dpi == _dpi) { return; }
        _scale = scale;
        _screenHeight = Screen.height;
        _dpi = Screen.dpi;
        (Scale, Lift) = Placement(Screen.height / scale, BannerPixels(Screen.dpi) / scale, bodyBottom, bodyTop, roomTop);
        transform.localScale = new Vector3(Scale, Scale, 1);
        RectTransform.Of(Node).anchoredPosition = new Vector2(0, Lift);
        if (flyStart is not null)
        {
            flyStart.anchoredPosition = new Vector2(_flyStartAt.X * Scale, _flyStartAt.Y * Scale + Lift);
            flyStart.transform.localScale = new Vector3(Scale, Scale, 1);
        }
    }

    /// <summary>The win banner's height with the gap above it, in window pixels (the banner keeps its size in density-independent pixels).</summary>
    public static float BannerPixels(float dpi) => AdSize.MediumRectangle.Height * Math.Max(1f, dpi / 160f) + GapPixels;

    /// <summary>
    /// The body's scale and lift for a window <paramref name="windowUnits"/> high with <paramref name="bannerUnits"/>
    /// kept free at its bottom (all in the content's units, the content centred in the window).
    /// </summary>
    public static (float scale, float lift) Placement(float windowUnits, float bannerUnits, float bottom, float top, float roomTop)
    {
        float roomBottom = -windowUnits / 2 + bannerUnits;
        if (bottom >= roomBottom) { return (1, 0); }
        float ceiling = Math.Min(roomTop, windowUnits / 2);
        float scale = Math.Clamp((ceiling - roomBottom) / (top - bottom), 0.05f, 1f);
        return (scale, roomBottom - bottom * scale);
    }
}
