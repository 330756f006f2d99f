/*
 * Shows the shared native ad in a set of UI views that may each be missing. Start hides the panel
 * and hands ShowAd to NativeAdWrapper, which calls it at once or when a load ends. ShowAd fills
 * the views, then registers their nodes with the ad. OnDestroy withdraws the request and gives up
 * the Instance slot.
 */
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

/// <summary>A panel of the game's own UI that shows the native ad: icon, headline, advertiser, body, image and call to action.</summary>
public class NativeAdPanel : Component
{
    /// <summary>
    /// Held as an engine service, so the current panel belongs to the running engine rather than to
    /// a static field.
    /// </summary>
    private sealed class Slot { public NativeAdPanel? instance; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static NativeAdPanel? Instance => S.instance is { IsDestroyed: false } p ? p : null;

    public RawImage? icon;
    public RawImage? choiceIcon;
    public Text? headLineText;
    public Text? advertiserText;
    public Text? buttonText;
    public Text? bodyText;
    public RawImage? image;
    public CanvasGroup? _canvasGroup;
    public bool canShow = true;
    /// <summary>The node that is shown and hidden (the panel's own by default).</summary>
    public Node? panel;

    private Action<SimulatedNativeAd?>? _request;
    private bool _requested;

    public SimulatedNativeAd? ShownAd { get; private set; }

    private Node Panel => panel ?? Node;

    public override void Start()
    {
        // Hiding must come before the request: with an ad already loaded, ShowAd runs inside
        // ShowNativeAd, and a later SetActive(false) would hide it again.
        if (_requested) { return; }
        _requested = true;
        if (_canvasGroup is not null) { _canvasGroup.alpha = 0; }
        Panel.SetActive(false);
        _request = ShowAd;
        NativeAdWrapper.ShowNativeAd(AdPlacement.Common_Native, _request);
    }

    public void ShowAd(SimulatedNativeAd? nativeAd)
    {
        // The wrapper passes null when ads are off, which leaves the panel hidden as Start left
        // it.
        if (nativeAd is null || !canShow || IsDestroyed) { return; }
        S.instance = this;
        ShownAd = nativeAd;
        Panel.SetActive(true);
        if (icon is not null) { icon.texture = nativeAd.GetIconTexture(); icon.color = Color.white; }
        if (choiceIcon is not null) { choiceIcon.texture = nativeAd.GetAdChoicesLogoTexture(); choiceIcon.color = Color.white; }
        if (headLineText is not null) { headLineText.text = nativeAd.GetHeadlineText(); }
        if (advertiserText is not null) { advertiserText.text = nativeAd.GetAdvertiserText(); }
        if (buttonText is not null) { buttonText.text = nativeAd.GetCallToActionText(); }
        var images = nativeAd.GetImageTextures();
        if (image is not null) { image.texture = images.Count > 0 ? images[0] : null; image.color = Color.white; }
        if (_canvasGroup is not null) { _canvasGroup.alpha = 1; }
        if (bodyText is not null) { bodyText.text = nativeAd.GetBodyText(); }
        // A missing view passes a null node; a failed registration is only logged and the panel
        // stays visible.
        if (!nativeAd.RegisterIconImageGameObject(icon?.Node)) { Log.Info("error registering icon image"); }
        if (!nativeAd.RegisterAdChoicesLogoGameObject(choiceIcon?.Node)) { Log.Info("error registering choice icon image"); }
        if (!nativeAd.RegisterHeadlineTextGameObject(headLineText?.Node)) { Log.Info("error registering headLineText"); }
        if (!nativeAd.RegisterAdvertiserTextGameObject(advertiserText?.Node)) { Log.Info("error registering advertise text"); }
        if (!nativeAd.RegisterCallToActionGameObject(buttonText?.Node)) { Log.Info("error registering button text"); }
        if (nativeAd.RegisterImageGameObjects(new[] { image?.Node }) == 0) { Log.Info("error registering images"); }
    }

    public void ToggleShowNative(bool show)
    {
        // Until a live panel has taken an ad there is nothing to toggle, so an empty card is not
        // revealed.
        if (Instance is null) { return; }
        Panel.SetActive(show);
        if (_canvasGroup is not null) { _canvasGroup.alpha = show ? 1 : 0; }
    }

    public override void OnDestroy()
    {
        // The wrapper serves a copy of its waiting list, so a call may still arrive after Forget;
        // this flag makes ShowAd ignore it.
        canShow = false;
        if (_request is not null) { NativeAdWrapper.Forget(_request); }
        // A later panel may have taken the slot, and its entry must survive.
        if (S.instance == this) { S.instance = null; }
    }
}
