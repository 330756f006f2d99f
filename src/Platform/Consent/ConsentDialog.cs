using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The consent form as a real dialog above every screen: a dimmed shield, a white card with the question and the
/// three answers "Consent", "Do not consent" and "Manage options" (which turns the card into two switches and a
/// confirm button). Kept across scene loads while it is up; destroyed once answered.
/// </summary>
public sealed class ConsentDialog : IConsentDialog
{
    /// <summary>Above popups, toasts and test ads: nothing may be pressed around an open consent form.</summary>
    public const int SortingOrder = 32500;

    private static readonly Color Ink = Color.FromHex("#2D3047");
    private static readonly Color SoftInk = Color.FromHex("#6B7090");
    private static readonly Color Primary = Color.FromHex("#2FC16B");
    private static readonly Color Secondary = Color.FromHex("#EEF1F8");
    private static readonly Color Accent = Color.FromHex("#3D8BFF");

    /// <summary>The dialog on screen, if any (tests and the window's checks look it up).</summary>
    public Node? Current { get; private set; }

    public void Present(bool privacyOptions, ConsentDecision current, Action<ConsentDecision> onChoice)
    {
        if (Current is { IsDestroyed: false }) { Node.Destroy(Current); }
        var canvas = Ui.Canvas("ConsentDialog", SortingOrder);
        var root = canvas.Node;
        Node.DontDestroyOnLoad(root);
        Current = root;
        bool answered = false;
        void Answer(ConsentDecision decision)
        {
            if (answered) { return; }
            answered = true;
            Node.Destroy(root);
            if (Current == root) { Current = null; }
            onChoice(decision);
        }

        Ui.Shield(canvas, "Shield", new Color(0.08f, 0.09f, 0.16f, 0.72f));
        var holder = Ui.Rect(canvas, "Dialog", Anchors.Center, new Vector2(920, 1180));
        Ui.Panel(holder, "Shadow", Anchors.Stretch, Vector2.Zero, new Color(0, 0, 0, 0.25f), 56).At(0, -18).NoRaycast();
        var card = Ui.Panel(holder, "Card", Anchors.Stretch, Vector2.Zero, Color.white, 56);
        Ui.Icon(card, "Icon", "lock", new Vector2(120, 120), Accent, Anchors.TopCenter).At(0, -110);
        Ui.Label(card, "Title", privacyOptions ? "Privacy options" : "Your privacy matters", 64, Ink, bold: true,
            anchors: Anchors.TopCenter, size: new Vector2(820, 90)).At(0, -245);
        var body = Ui.Label(card, "Body",
            "DigitRun and its partners use data from this device, such as an advertising id, to show ads, measure them and improve the game.\n\n"
            + "You can consent, decline, or choose what to allow. You can change your choice at any time in Settings.",
            38, SoftInk, TextAnchor.UpperCenter, Anchors.TopCenter, new Vector2(800, 420));
        body.wrap = true;
        body.At(0, -360);

        var choices = Ui.Rect(card, "Choices", Anchors.BottomCenter, new Vector2(800, 460)).At(0, 60);
        Ui.Button(choices, "Consent", "Consent", new Vector2(780, 120), Primary, () => Answer(ConsentDecision.Consented), Anchors.TopCenter, 48).At(0, -60);
        Ui.Button(choices, "DoNotConsent", "Do not consent", new Vector2(780, 120), Secondary, () => Answer(ConsentDecision.Declined),
            Anchors.TopCenter, 44, Ink).At(0, -200);
        var manage = Ui.Button(choices, "ManageOptions", "Manage options", new Vector2(600, 90), Color.clear, null, Anchors.TopCenter, 40, Accent).At(0, -330);

        var options = Ui.Rect(card, "Options", Anchors.BottomCenter, new Vector2(800, 460)).At(0, 60);
        options.Node.SetActive(false);
        bool personalised = current == ConsentDecision.Consented;
        bool measurement = current != ConsentDecision.Declined;
        var adsToggle = Ui.Toggle(options, "PersonalisedAds", personalised, 80, "Personalised ads", boxColor: Secondary, checkColor: Primary,
            anchors: Anchors.TopCenter, labelWidth: 560).At(0, -60);
        var measureToggle = Ui.Toggle(options, "Measurement", measurement, 80, "Ad measurement", boxColor: Secondary, checkColor: Primary,
            anchors: Anchors.TopCenter, labelWidth: 560).At(0, -170);
        // A press on a switch's caption flips it too, as people expect of a settings row.
        foreach (var toggle in new[] { adsToggle, measureToggle })
        {
            if (toggle.transform.Find("Label")?.Node.GetComponent<Text>() is { } caption) { caption.raycastTarget = true; }
        }
        Ui.Button(options, "ConfirmChoices", "Confirm choices", new Vector2(780, 120), Primary, () =>
        {
            var decision = adsToggle.isOn && measureToggle.isOn ? ConsentDecision.Consented
                : !adsToggle.isOn && !measureToggle.isOn ? ConsentDecision.Declined
                : ConsentDecision.Custom;
            Answer(decision);
        }, Anchors.TopCenter, 48).At(0, -320);

        manage.onClick.AddListener(() =>
        {
            choices.Node.SetActive(false);
            options.Node.SetActive(true);
        });
    }
}
