/*
 * Lays out the card in code and wires each view into a NativeAdPanel on the card's own node. Texts
 * and textures start empty, because ShowAd fills them once an ad arrives. The panel's node field
 * is left unset, so showing and hiding act on the whole card.
 */
using System.Numerics;
using DigitRun.Engine;

/// <summary>Builds a native ad panel: a white card with the icon, headline, advertiser, body, main image and a call-to-action button.</summary>
public static class NativeAdPanelTemplate
{
    public static NativeAdPanel Build(UiParent parent, Anchors anchors, Vector2 size, Vector2 position)
    {
        var card = Ui.Panel(parent, "NativeAdPanel", anchors, size, Color.FromHex("#FFFFFF"), 24);
        card.At(position.X, position.Y);
        var group = card.Group();
        var panel = card.Node.AddComponent<NativeAdPanel>();
        panel._canvasGroup = group;
        // Texts stay at 36 units or more so they are readable in the smallest window the game allows.
        var badge = Ui.Panel(card, "AdBadge", Anchors.TopLeft, new Vector2(76, 44), Color.FromHex("#FFB020"), 8);
        // The badge ends 12 + 44 = 56 units below the top, just clear of the icon, which starts at
        // 60.
        badge.Pivot(0, 1).At(18, -12);
        badge.raycastTarget = false;
        Ui.Label(badge, "AdLabel", "Ad", 36, Color.white, bold: true);
        var iconNode = Ui.Rect(card, "Icon", Anchors.TopLeft, new Vector2(120, 120));
        iconNode.Pivot(0, 1).At(18, -60);
        panel.icon = iconNode.Node.AddComponent<RawImage>();
        var choices = Ui.Rect(card, "AdChoices", Anchors.TopRight, new Vector2(32, 32));
        choices.Pivot(1, 1).At(-16, -16);
        panel.choiceIcon = choices.Node.AddComponent<RawImage>();
        // Each text row starts 2 units past the height of the one before: 60 + 50 + 2 = 112, then
        // 112 + 42 + 2 = 156.
        panel.headLineText = Ui.Label(card, "Headline", "", 40, Color.FromHex("#1D2939"), TextAnchor.UpperLeft, Anchors.StretchTop, new Vector2(-180, 50), bold: true);
        panel.headLineText.rectTransform.anchoredPosition = new Vector2(75, -60);
        panel.advertiserText = Ui.Label(card, "Advertiser", "", 36, Color.FromHex("#667085"), TextAnchor.UpperLeft, Anchors.StretchTop, new Vector2(-180, 42));
        panel.advertiserText.rectTransform.anchoredPosition = new Vector2(75, -112);
        panel.bodyText = Ui.Label(card, "Body", "", 36, Color.FromHex("#344054"), TextAnchor.UpperLeft, Anchors.StretchTop, new Vector2(-180, 84));
        panel.bodyText.rectTransform.anchoredPosition = new Vector2(75, -156);
        panel.bodyText.wrap = true;
        var imageNode = Ui.Rect(card, "Image", Anchors.StretchBottom, new Vector2(-230, 140));
        // The width is the card's less 230, shifted left by 85: the right gap is 115 + 85 = 200,
        // leaving room for the button, which takes 14 + 180 = 194.
        imageNode.Pivot(0.5f, 0).At(-85, 16);
        panel.image = imageNode.Node.AddComponent<RawImage>();
        var cta = Ui.Button(card, "CallToAction", "", new Vector2(180, 80), Color.FromHex("#2ECC71"), anchors: Anchors.BottomRight, fontSize: 36);
        cta.Pivot(1, 0).At(-14, 46);
        // The button's own caption stays empty; this label receives the ad's text, and its node is
        // the one registered as the call to action.
        panel.buttonText = Ui.Label(cta, "Text", "", 36, Color.white, bold: true);
        return panel;
    }
}
