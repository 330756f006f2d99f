using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// The canvas the test ads draw on: above every screen (sorting order 32000), kept across scene loads, 360 units
/// across a portrait window (the short side fits), so cards and banner sizes read like a phone's density-independent pixels.
/// </summary>
public static class AdOverlayCanvas
{
    public const int SortingOrder = 32000;
    public const int UnitsAcross = 360;
    public const string NodeName = "TestAdsCanvas";

    private sealed class Slot { public Canvas? canvas; public RectTransform? banners, fullScreen; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static Canvas Get()
    {
        var s = S;
        if (s.canvas is { IsDestroyed: false } live) { return live; }
        var canvas = Ui.Canvas(NodeName, SortingOrder);
        canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.referenceResolution = new Vector2(UnitsAcross, 640);
        canvas.matchWidthOrHeight = Screen.width * 640f > Screen.height * (float)UnitsAcross ? 1f : 0f;
        canvas.Node.AddComponent<FitWholeWindow>();
        Node.DontDestroyOnLoad(canvas.Node);
        s.canvas = canvas;
        // Banners first, full-screen ads after: a banner that loads while an interstitial is up stays under it.
        s.banners = Ui.Rect(canvas, "Banners", Anchors.Stretch);
        s.fullScreen = Ui.Rect(canvas, "FullScreen", Anchors.Stretch);
        return canvas;
    }

    /// <summary>The layer banners go in (under every full-screen ad).</summary>
    public static RectTransform BannerLayer { get { Get(); return S.banners!; } }

    /// <summary>The layer full-screen ads go in (above every banner).</summary>
    public static RectTransform FullScreenLayer { get { Get(); return S.fullScreen!; } }

    /// <summary>The canvas covers the whole window and scales by the side that runs out first, so a card always fits.</summary>
    private sealed class FitWholeWindow : Component
    {
        private Canvas? _canvas;
        public override void Awake() => _canvas = GetComponent<Canvas>();
        public override void LateUpdate()
        {
            if (_canvas is null) { return; }
            float match = Screen.width * 640f > Screen.height * (float)UnitsAcross ? 1f : 0f;
            if (_canvas.matchWidthOrHeight != match) { _canvas.matchWidthOrHeight = match; }
        }
    }

    /// <summary>
    /// The name and screen rectangle of every overlay shown now (banners, then full-screen ads), for layout checks;
    /// makes no canvas when none exists.
    /// </summary>
    public static List<(string name, RectF rect)> ShownRects()
    {
        var list = new List<(string, RectF)>();
        var s = S;
        if (s.canvas is not { IsDestroyed: false }) { return list; }
        foreach (var layer in new[] { s.banners!, s.fullScreen! })
        {
            var t = layer.transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).Node;
                if (!child.activeInHierarchy || child.GetComponent<RectTransform>() is not { } rt) { continue; }
                var rect = rt.GetScreenRect();
                if (rect.width > 0 && rect.height > 0) { list.Add((child.name, rect)); }
            }
        }
        return list;
    }

    /// <summary>Overlays on the canvas now (banners and full-screen ads).</summary>
    public static int ChildCount =>
        S.canvas is { IsDestroyed: false } ? S.banners!.transform.ChildCount + S.fullScreen!.transform.ChildCount : 0;
}
