using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A strip along the top of the window, over every screen and ad, while the settings file is held by another program
/// and nothing this session does can be saved: the player hears that their progress is not being kept right now. Each
/// frame it asks the store to try the file again (the store itself tries at most every half second), so the strip
/// goes as soon as the file is free and the waiting changes are written.
/// </summary>
public sealed class SettingsLockNotice : Component
{
    public const string NodeName = "SettingsLockNotice";
    /// <summary>Above the ads' overlay and the consent dialog: the notice must stay readable over anything.</summary>
    public const int SortingOrder = 32600;
    public const string Message = "Progress is not being saved: the settings file is locked by another program";

    public Node? strip;

    public static SettingsLockNotice Create()
    {
        var root = new Node(NodeName) { layer = Layers.NameToLayer("UI") };
        root.SetActive(false);
        RectTransform.Of(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var notice = root.AddComponent<SettingsLockNotice>();
        var strip = Ui.Panel(root, "Strip", Anchors.StretchTop, new Vector2(0, 64), new Color(0.62f, 0.08f, 0.08f, 0.92f))
            .Pivot(0.5f, 1).NoRaycast();
        Ui.Label(strip, "Text", Message, 28, Color.white, bold: true).NoRaycast();
        notice.strip = strip.Node;
        strip.Node.SetActive(false);
        Node.DontDestroyOnLoad(root);
        root.SetActive(true);
        return notice;
    }

    public bool Shown => strip is { activeSelf: true };

    public override void Update()
    {
        bool waiting = Prefs.Store is SqlitePrefsStore store && store.CheckFile();
        if (waiting != Shown) { strip?.SetActive(waiting); }
    }
}
