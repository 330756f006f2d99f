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
        var badge = Ui.Panel(card, "AdBadge", Anchors.TopLeft, new Vector2(70, 34), Color.FromHex("#FFB020"), 8);
        badge.Pivot(0, 1).At(18, -16);
        badge.raycastTarget = false;
        Ui.Label(badge, "AdLabel", "Ad", 24, Color.white, bold: true);
        var iconNode = Ui.Rect(card, "Icon", Anchors.TopLeft, new Vector2(120, 120));
        iconNode.Pivot(0, 1).At(18, -60);
        panel.icon = iconNode.Node.AddComponent<RawImage>();
        var choices = Ui.Rect(card, "AdChoices", Anchors.TopRight, new Vector2(32, 32));
        choices.Pivot(1, 1).At(-16, -16);
        panel.choiceIcon = choices.Node.AddComponent<RawImage>();
        panel.headLineText = Ui.Label(card, "Headline", "", 34, Color.FromHex("#1D2939"), TextAnchor.UpperLeft, Anchors.StretchTop, new Vector2(-180, 50), bold: true);
        panel.headLineText.rectTransform.anchoredPosition = new Vector2(75, -66);
        panel.advertiserText = Ui.Label(card, "Advertiser", "", 26, Color.FromHex("#667085"), TextAnchor.UpperLeft, Anchors.StretchTop, new Vector2(-180, 36));
        panel.advertiserText.rectTransform.anchoredPosition = new Vector2(75, -114);
        panel.bodyText = Ui.Label(card, "Body", "", 24, Color.FromHex("#344054"), TextAnchor.UpperLeft, Anchors.StretchTop, new Vector2(-180, 60));
        panel.bodyText.rectTransform.anchoredPosition = new Vector2(75, -150);
        panel.bodyText.wrap = true;
        var imageNode = Ui.Rect(card, "Image", Anchors.StretchBottom, new Vector2(-230, 150));
        imageNode.Pivot(0.5f, 0).At(-85, 20);
        panel.image = imageNode.Node.AddComponent<RawImage>();
        var cta = Ui.Button(card, "CallToAction", "", new Vector2(160, 70), Color.FromHex("#2ECC71"), anchors: Anchors.BottomRight, fontSize: 30);
        cta.Pivot(1, 0).At(-18, 60);
        panel.buttonText = Ui.Label(cta, "Text", "", 30, Color.white, bold: true);
        return panel;
    }
}
