using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The review stand-in's dialog in the window: five stars and "Not now". A tapped star fills the stars up to
/// it and the dialog closes a moment later (real time); "Not now" closes it at once. The choice ends the flow
/// and goes nowhere else.
/// </summary>
public sealed class ReviewDialog : Component
{
    public const string NodeName = "InAppReviewDialog";
    public const int SortingOrder = 31000;
    public const float CloseDelay = 0.6f;

    private static readonly Color StarOff = Color.FromHex("#D5D9E4");
    private static readonly Color StarOn = Color.FromHex("#FFC93C");

    public readonly List<Button> stars = new();
    public Button? notNow;
    private Action? _closed;
    private float _closeAt = -1;

    /// <summary>The stars the player chose (0 for "Not now"); kept only for the stand-in's own record.</summary>
    public int Chosen { get; private set; } = -1;

    public static ReviewDialog Open(Action closed)
    {
        var root = new Node(NodeName) { layer = Layers.NameToLayer("UI") };
        root.SetActive(false);
        RectTransform.Of(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var dialog = root.AddComponent<ReviewDialog>();
        dialog._closed = closed;

        Ui.Shield(root, "Shield", new Color(0, 0, 0, 0.55f));
        var box = Ui.Panel(root, "Box", Anchors.Center, new Vector2(860, 580), Color.white, 48);
        Ui.Label(box, "Title", "Enjoying DigitRun?", 60, Color.FromHex("#2D3047"), anchors: Anchors.StretchTop, size: new Vector2(0, 120), bold: true).At(0, -90);
        Ui.Label(box, "Body", "Tap a star to rate it.", 40, Color.FromHex("#6B7090"), anchors: Anchors.StretchTop, size: new Vector2(0, 70)).At(0, -185);
        for (int i = 0; i < 5; i++)
        {
            int value = i + 1;
            var star = Ui.Button(box, "Star" + value, "", new Vector2(130, 130), Color.white, () => dialog.Choose(value), cornerRadius: 0);
            ((Image)star.targetGraphic!).color = new Color(1, 1, 1, 0);
            Ui.Icon(star, "Icon", "star", new Vector2(116, 116), StarOff);
            star.At((i - 2) * 148, 0);
            dialog.stars.Add(star);
        }
        dialog.notNow = Ui.Button(box, "NotNow", "Not now", new Vector2(360, 110), Color.FromHex("#EEF1F8"), () => dialog.Choose(0),
            textColor: Color.FromHex("#6B7090"), fontSize: 42).At(0, -175);
        root.SetActive(true);
        return dialog;
    }

    public void Choose(int value)
    {
        if (Chosen >= 0) { return; }
        Chosen = value;
        for (int i = 0; i < stars.Count; i++)
        {
            var icon = stars[i].transform.Find("Icon")?.Node.GetComponent<Image>();
            if (icon is not null) { icon.color = i < value ? StarOn : StarOff; }
        }
        if (value == 0) { Close(); }
        else { _closeAt = Time.unscaledTime + CloseDelay; }
    }

    public override void Update()
    {
        if (_closeAt >= 0 && Time.unscaledTime >= _closeAt) { Close(); }
    }

    private void Close()
    {
        _closeAt = -1;
        var closed = _closed;
        _closed = null;
        Node.Destroy(Node);
        closed?.Invoke();
    }
}
