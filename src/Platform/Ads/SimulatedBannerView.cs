/*
 * Requests a banner from the ad network, then builds and removes its overlay on demand. LoadAd
 * settles the outcome at once but queues the answer, which sets _loaded on the worker thread; Show
 * does nothing until then. Show and Hide create and destroy the node tree and keep the network's
 * LiveOverlays in step, while the constructor and Destroy do the same for LiveAds. Two small
 * components resize the visible strip when the canvas scale or window width changes.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// A test banner view: loads when asked (answer on the worker thread), shows only when told, as a strip or a
/// medium rectangle at its position above every screen, labelled "Test Ad". Paid once per load when first shown.
/// </summary>
public sealed class SimulatedBannerView
{
    private readonly SimulatedAdNetwork _network;
    private Node? _view;
    /// <summary>
    /// Written by the load answer on the worker thread and read by Show on the main thread, hence
    /// volatile.
    /// </summary>
    private volatile bool _loaded;
    private bool _destroyed, _paidForLoad;

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdViewPosition Position { get; }
    public int Id { get; }
    /// <summary>
    /// Read only while the view is built, so a change made while the banner is up appears after the
    /// next Hide and Show.
    /// </summary>
    public string DisplayLabel { get; set; } = "";

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;

    internal SimulatedBannerView(SimulatedAdNetwork network, string unitId, AdSize size, AdViewPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        Id = network.NextId();
        network.LiveAds++;
    }

    public bool IsLoaded => _loaded;
    public bool IsVisible => _view is not null;
    public bool IsDestroyed => _destroyed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) { return; }
        // Counted before the outcome is known, so a load that never answers still shows up as
        // requested but not answered.
        _network.LoadsRequestedBanner();
        var outcome = _network.Decide(AdKind.Banner, UnitId);
        if (outcome.never) { return; }
        // Runs on the worker thread, and so do the event handlers. The answer is counted first, so
        // a handler already sees itself in LoadsAnswered. A failed reload leaves _loaded alone: a
        // banner that loaded earlier can still be shown.
        _network.Schedule(outcome.delay, () =>
        {
            _network.CountAnswer();
            if (outcome.error is not null) { OnBannerAdLoadFailed?.Invoke(outcome.error); return; }
            _loaded = true;
            OnBannerAdLoaded?.Invoke();
        });
    }

    /// <summary>Shows the strip (main thread). Before a load completes nothing shows.</summary>
    public void Show()
    {
        if (_destroyed) { return; }
        // An early call is dropped, not remembered; the caller has to show again after
        // OnBannerAdLoaded. The view check keeps LiveOverlays from counting one banner twice.
        if (!_loaded || _view is not null) { return; }
        _view = BuildView();
        _network.LiveOverlays++;
        if (!_paidForLoad)
        {
            _paidForLoad = true;
            var value = _network.NextValue(AdKind.Banner);
            _network.Schedule(0, () => OnAdPaid?.Invoke(value));
        }
    }

    public void Hide()
    {
        // Clearing _view below makes a repeated Hide, or Destroy after Hide, leave the overlay
        // count untouched.
        if (_view is null) { return; }
        Node.Destroy(_view);
        _view = null;
        _network.LiveOverlays--;
    }

    public void Destroy()
    {
        if (_destroyed) { return; }
        Hide();
        _destroyed = true;
        _network.LiveAds--;
    }

    private Node BuildView()
    {
        var canvas = AdOverlayCanvas.Get();
        bool rectangle = !Size.Adaptive && Size.Height >= 150;
        // Anchor and pivot name the same point of window and banner, so a zero anchoredPosition
        // puts the banner flush against its edge or corner.
        var (anchor, pivot) = Position switch
        {
            AdViewPosition.Top => (Anchors.TopCenter, new Vector2(0.5f, 1)),
            AdViewPosition.TopLeft => (Anchors.TopLeft, new Vector2(0, 1)),
            AdViewPosition.TopRight => (Anchors.TopRight, new Vector2(1, 1)),
            AdViewPosition.BottomLeft => (Anchors.BottomLeft, new Vector2(0, 0)),
            AdViewPosition.BottomRight => (Anchors.BottomRight, new Vector2(1, 0)),
            AdViewPosition.Center => (Anchors.Center, new Vector2(0.5f, 0.5f)),
            _ => (Anchors.BottomCenter, new Vector2(0.5f, 0)),
        };
        var strip = Ui.Panel(AdOverlayCanvas.BannerLayer, $"TestBanner_{Id}", anchor, new Vector2(Size.Width, Size.Height), Color.FromHex("#FFFFFF"), rectangle ? 10 : 0);
        strip.Pivot(pivot.X, pivot.Y);
        strip.rectTransform.anchoredPosition = Vector2.Zero;
        if (Size.Adaptive)
        {
            // An adaptive strip spans the window and its height follows the window's width.
            bool top = Position is AdViewPosition.Top or AdViewPosition.TopLeft or AdViewPosition.TopRight;
            // Replaces the anchor and pivot chosen above. Left and right no longer matter, and
            // every position but the three top ones, Center included, goes to the bottom edge.
            strip.rectTransform.SetAnchors(top ? Anchors.StretchTop : Anchors.StretchBottom);
            strip.Pivot(0.5f, top ? 1 : 0);
            strip.Node.AddComponent<AdaptiveStripHeight>().Init(canvas);
        }
        else { strip.Node.AddComponent<DensityIndependentSize>().Init(canvas, Size); }
        var badge = Ui.Panel(strip, "Badge", rectangle ? Anchors.TopLeft : Anchors.StretchLeft, new Vector2(rectangle ? 64 : 64, rectangle ? 22 : -12),
            Color.FromHex("#FFB020"), 6);
        badge.raycastTarget = false;
        badge.Pivot(0, rectangle ? 1 : 0.5f).At(6, rectangle ? -6 : 0);
        Ui.Label(badge, "TestAdLabel", SimulatedAdNetwork.TestAdLabel, rectangle ? 12 : 14, Color.white, bold: true).NoRaycast();
        string text = rectangle ? DisplayLabel : "Banner";
        if (!rectangle && !string.IsNullOrEmpty(DisplayLabel)) { text += " - " + DisplayLabel; }
        var label = Ui.Label(strip, "Text", text, rectangle ? 13 : 15, Color.FromHex("#1D2939"), bold: true);
        label.NoRaycast();
        if (rectangle)
        {
            var art = Ui.Panel(strip, "Art", Anchors.Stretch, Vector2.Zero, Color.FromHex("#2F8CFF").WithAlpha(0.2f), 8);
            art.raycastTarget = false;
            art.Inset(12, 58, 12, 12);
            Ui.Label(art, "Kind", "Medium rectangle", 14, Color.FromHex("#344054"), bold: true).NoRaycast();
            label.rectTransform.SetAnchors(Anchors.StretchTop);
            label.rectTransform.sizeDelta = new Vector2(0, 24);
            label.rectTransform.anchoredPosition = new Vector2(0, -34);
        }
        else
        {
            // Clears the badge, which starts at 6 and is 64 wide: 6 + 64 + a gap of 6 = 76.
            label.rectTransform.offsetMin = new Vector2(76, 0);
        }
        return strip.Node;
    }

    /// <summary>Keeps a fixed-size banner at its size in density-independent pixels whatever the window's scale.</summary>
    private sealed class DensityIndependentSize : Component
    {
        private Canvas? _canvas;
        private AdSize? _size;
        private float _scale = -1;

        /// <summary>
        /// Sizes the banner at once instead of leaving the raw size in place until the next
        /// LateUpdate.
        /// </summary>
        public void Init(Canvas canvas, AdSize size) { _canvas = canvas; _size = size; LateUpdate(); }

        public override void LateUpdate()
        {
            if (_canvas is null || _size is null) { return; }
            float scale = _canvas.scaleFactor;
            // The exact comparison only detects change; _scale starts at -1 so that the first call
            // gets through.
            if (scale == _scale) { return; }
            _scale = scale;
            // One dp is one pixel at 160 dpi, and dividing by the scale turns pixels into canvas
            // units. At 320 dpi and scale 1.6 that is 2 / 1.6 = 1.25, so 320x50 becomes 400x62.5.
            // Lower densities count as 160, and the 0.01 floor prevents division by zero.
            float unitsPerDp = Math.Max(1f, Screen.dpi / 160f) / Math.Max(0.01f, scale);
            RectTransform.Of(Node).sizeDelta = new Vector2(_size.Width, _size.Height) * unitsPerDp;
        }
    }

    /// <summary>Keeps an adaptive strip as high as the window's width asks for.</summary>
    private sealed class AdaptiveStripHeight : Component
    {
        private Canvas? _canvas;
        private int _width = -1;
        private float _scale = -1;

        public void Init(Canvas canvas) { _canvas = canvas; LateUpdate(); }

        public override void LateUpdate()
        {
            if (_canvas is null) { return; }
            float scale = _canvas.scaleFactor;
            if (Screen.width == _width && scale == _scale) { return; }
            _width = Screen.width;
            _scale = scale;
            var rt = RectTransform.Of(Node);
            // Width 0 adds nothing to the stretched anchors; the height goes from pixels to canvas
            // units, so 100 pixels at scale 2 give 50.
            rt.sizeDelta = new Vector2(0, AdSize.AdaptiveHeightPixels(Screen.width, Screen.dpi) / Math.Max(0.01f, scale));
        }
    }
}
