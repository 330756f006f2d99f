/*
 * Builds a sample HUD over the showcase scene and runs its settings panel. Build puts this
 * component on the canvas node, fills in the widgets and leaves the panel to BuildPanel, which
 * hides it again once it is complete. The gear, cross and DONE buttons and the back key all go
 * through TogglePanel, so the panel node's active flag is the only record of whether it is open.
 * Level and coin count are fixed text, and the progress bar merely swings with time.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.App.Showcase;

/// <summary>
/// The showcase's screen UI: level title and progress bar, a coin counter, a hint, and a gear button that opens and
/// closes a settings panel (sound, music and vibration toggles wired to the audio kit).
/// </summary>
public sealed class ShowcaseHud : Component
{
    public static readonly Color Accent = Color.FromHex("#FF4D7E");
    public static readonly Color Ink = Color.FromHex("#2B2250");

    public Node? panel;
    public CanvasGroup? panelGroup;
    public Image? progress;
    public Button? settingsButton;
    public Button? closeButton;

    public bool IsPanelOpen => panel is not null && panel.activeSelf;

    public static ShowcaseHud Build()
    {
        var canvas = Ui.Canvas("HUD", sortingOrder: 10);
        var hud = canvas.Node.AddComponent<ShowcaseHud>();

        Ui.Label(canvas, "Level", "LEVEL 3", 84, Color.white, anchors: Anchors.TopCenter, size: new Vector2(700, 110), bold: true)
            .At(0, -200).Outlined(Ink, 6);
        var bar = Ui.Panel(canvas, "ProgressBack", Anchors.TopCenter, new Vector2(560, 44), Color.white.WithAlpha(0.85f), 22).At(0, -300);
        hud.progress = Ui.Filled(bar, "Progress", new Vector2(540, 28), Accent, FillMethod.Horizontal, 0.35f, Sprite.RoundedRect(14));

        var coins = Ui.Panel(canvas, "Coins", Anchors.TopLeft, new Vector2(300, 96), Ink.WithAlpha(0.55f), 48).At(40, -40);
        Ui.Icon(coins, "CoinIcon", "coin", new Vector2(70, 70), Color.FromHex("#FFD23F"), Anchors.MiddleLeft).At(16, 0);
        Ui.Label(coins, "CoinCount", "1,250", 52, Color.white, TextAnchor.MiddleLeft, bold: true).Inset(104, 0, 10, 0);

        hud.settingsButton = Ui.IconButton(canvas, "Settings", "gear", 120, Ink.WithAlpha(0.55f), Color.white, hud.TogglePanel, Anchors.TopRight).At(-40, -40);

        Ui.Label(canvas, "Hint", "SLIDE THROUGH THE GATE", 54, Color.white, anchors: Anchors.BottomCenter, size: new Vector2(1000, 90), bold: true)
            .At(0, 260).Outlined(Ink, 5);

        hud.BuildPanel(canvas);
        return hud;
    }

    private void BuildPanel(Canvas canvas)
    {
        var shade = Ui.Shield(canvas, "SettingsPanel", Ink.WithAlpha(0.55f));
        panel = shade.Node;
        panelGroup = shade.Group();
        var card = Ui.Panel(shade, "Card", Anchors.Center, new Vector2(860, 1040), Color.white, 60);
        Ui.Panel(card, "Header", Anchors.StretchTop, new Vector2(0, 170), Accent, 60);
        // The header is rounded by 60 at all corners. This strip, 60 high and set 110 down, covers
        // 110 to 170 of its 170 height, so the lower edge meets the card square.
        Ui.Panel(card, "HeaderFoot", Anchors.StretchTop, new Vector2(0, 60), Accent).At(0, -110);
        Ui.Label(card, "Title", "SETTINGS", 76, Color.white, anchors: Anchors.TopCenter, size: new Vector2(700, 170), bold: true).Outlined(Ink, 4);
        closeButton = Ui.IconButton(card, "Close", "cross", 96, Ink, Color.white, TogglePanel, Anchors.TopRight).At(-40, 40);

        // Sound and music write straight to AudioKit, whose values are read once, here; the
        // vibration row answers being switched on with a "pop" pulse.
        Row(card, 0, "sound", "Sound", AudioKit.SoundOn, on => AudioKit.SoundOn = on);
        Row(card, 1, "music", "Music", AudioKit.MusicOn, on => AudioKit.MusicOn = on);
        Row(card, 2, "vibrate", "Vibration", true, on => { if (on) { GameAudio.Vibrate("pop"); } });

        Ui.Button(card, "Done", "DONE", new Vector2(520, 140), Color.FromHex("#3FD88F"), TogglePanel, Anchors.BottomCenter, 60).At(0, 70);
        panel.SetActive(false);
    }

    /// <summary>
    /// Rows are 150 high and 165 apart, which leaves a gap of 15: indexes 0, 1 and 2 sit at -250,
    /// -415 and -580. The listener is added after the toggle has its starting value, so building a
    /// row does not call changed.
    /// </summary>
    private static void Row(Image card, int index, string icon, string label, bool isOn, Action<bool> changed)
    {
        var row = Ui.Panel(card, label + "Row", Anchors.TopCenter, new Vector2(720, 150), Color.FromHex("#F3EEFF"), 36).At(0, -250 - index * 165);
        var badge = Ui.Panel(row, "Badge", Anchors.MiddleLeft, new Vector2(104, 104), Color.FromHex("#6C8CFF"), 52).At(75, 0);
        badge.sprite = Sprite.Circle;
        Ui.Icon(badge, "Icon", icon, new Vector2(64, 64), Color.white);
        Ui.Label(row, "Label", label, 54, Ink, TextAnchor.MiddleLeft, bold: true).Inset(210, 0, 160, 0);
        var toggle = Ui.Toggle(row, "Toggle", isOn, 96, boxColor: Color.FromHex("#E2D9F7"), checkColor: Color.FromHex("#3FD88F"), anchors: Anchors.MiddleRight).At(-70, 0);
        toggle.onValueChanged.AddListener(changed);
    }

    /// <summary>Opens the settings panel with a pop, or closes it.</summary>
    public void TogglePanel()
    {
        if (panel is null || panelGroup is null) { return; }
        GameAudio.Play(Const_Sound.Click);
        if (panel.activeSelf) { panel.SetActive(false); return; }
        panel.SetActive(true);
        // An earlier opening leaves alpha and scale at 1, so both are set back before the tweens
        // start, or a second opening would show no fade or pop.
        panelGroup.alpha = 0;
        UiTween.Fade(panelGroup, 1, 0.2f).SetRealtime();
        // The name must match the one BuildPanel gives the card; only the card scales, while the
        // shade behind it just fades.
        var card = panel.transform.Find("Card")!;
        card.localScale = new Vector3(0.85f);
        Tweens.Scale(card, 1f, 0.3f).SetEase(Ease.OutBack).SetRealtime();
    }

    public override void Update()
    {
        // The sine is mapped to 0.2 to 0.8 with a period of about 10.5 seconds. At time 0 it gives
        // 0.5, so the 0.35 set in Build lasts only until the first update.
        if (progress is not null) { progress.fillAmount = 0.2f + 0.6f * (0.5f + 0.5f * MathF.Sin(Time.time * 0.6f)); }
        // The open check makes the back key close the panel but never open it.
        if (TouchInput.BackKeyDown && IsPanelOpen) { TogglePanel(); }
    }
}

internal static class TextExtensions
{
    /// <summary>
    /// Changes the text in place and returns the same object, so it can end a chain of layout
    /// calls.
    /// </summary>
    public static Text Outlined(this Text t, Color color, float width)
    {
        t.outlineColor = color;
        t.outlineWidth = width;
        return t;
    }
}
