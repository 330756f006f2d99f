using System.Numerics;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace Quillmoren.Utils;

/// <summary>
/// Debug builds: a small panel in the top-left corner that lists the last analytics events as they are logged,
/// so a designer can watch them while playing, with two tester actions: deliver a test push message and copy
/// this install's id to the clipboard (the id only, never a token). Input passes through the list.
/// F3 shows and hides it; it starts shown when asked for (--debug-build on the command line, or the settings).
/// </summary>
public sealed class AnalyticsOverlay : Component
{
    public const string NodeName = "AnalyticsOverlay";
    public const int SortingOrder = 30400;
    public const string TestMessageBody = "Test message from the debug tools";

    public readonly List<Text> lines = new();
    public Text? header;
    public Node? panel;
    public Node? list;
    public Button? testPush;
    public Button? copyId;
    private int _shownVersion = -1;
    private int _shownReady = -1;

    public const Key ToggleKey = Key.F3;

    /// <summary>Builds the overlay; <paramref name="visible"/> false keeps only the F3 toggle until a tester opens it.</summary>
    public static AnalyticsOverlay Create(int lineCount, bool visible = true)
    {
        AnalyticsEventFeed.Capacity = lineCount;
        AnalyticsEventFeed.Enabled = true;
        var root = new Node(NodeName) { layer = Layers.NameToLayer("UI") };
        root.SetActive(false);
        RectTransform.Of(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var overlay = root.AddComponent<AnalyticsOverlay>();
        const float lineHeight = 30;
        const float top = 52;
        float listHeight = lineCount * lineHeight;
        float height = top + listHeight + 84;
        var panel = Ui.Panel(root, "Panel", Anchors.TopLeft, new Vector2(560, height), new Color(0.08f, 0.09f, 0.14f, 0.72f), 20)
            .Pivot(0, 1).At(12, -12).NoRaycast();
        overlay.panel = panel.Node;
        overlay.header = Ui.Label(panel, "Header", "Analytics", 26, Color.FromHex("#FFC93C"), TextAnchor.MiddleLeft, Anchors.StretchTop)
            .Inset(18, 8, 18, -(8 + 40)).NoRaycast();
        overlay.header.bold = true;
        var list = Ui.Rect(panel, "List", Anchors.StretchTop);
        list.offsetMin = new Vector2(0, -(top + listHeight));
        list.offsetMax = new Vector2(0, -top);
        overlay.list = list.Node;
        for (int i = 0; i < lineCount; i++)
        {
            var line = Ui.Label(list, "Line" + i, "", 22, Color.white, TextAnchor.MiddleLeft, Anchors.StretchTop)
                .Inset(18, i * lineHeight, 18, -(i + 1) * lineHeight).NoRaycast();
            line.wrap = false;
            overlay.lines.Add(line);
        }
        overlay.testPush = Ui.Button(panel, "TestPush", "Test push", new Vector2(250, 60), Color.FromHex("#3D8BFF"), overlay.SendTestPush,
            Anchors.BottomLeft, fontSize: 26).Pivot(0, 0).At(18, 14);
        overlay.copyId = Ui.Button(panel, "CopyInstallId", "Copy install id", new Vector2(250, 60), Color.FromHex("#7B5CFF"), overlay.CopyInstallationId,
            Anchors.BottomRight, fontSize: 26).Pivot(1, 0).At(-18, 14);
        Node.DontDestroyOnLoad(root);
        panel.Node.SetActive(visible);
        root.SetActive(true);
        return overlay;
    }

    public bool Visible => panel is { activeSelf: true };

    public void SetVisible(bool visible) => panel?.SetActive(visible);

    public override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) { SetVisible(!Visible); }
    }

    public override void LateUpdate()
    {
        int version = AnalyticsEventFeed.Version;
        int ready = !FirebaseManager.IsReadySet ? 0 : FirebaseManager.FirebaseReady ? 1 : 2;
        if (ready != _shownReady && header is not null)
        {
            _shownReady = ready;
            header.text = ready switch { 0 => "Analytics (checking...)", 1 => "Analytics (ready)", _ => "Analytics (unavailable)" };
        }
        if (version == _shownVersion) { return; }
        _shownVersion = version;
        var feed = AnalyticsEventFeed.Lines();
        // Newest on top.
        for (int i = 0; i < lines.Count; i++)
        {
            int index = feed.Length - 1 - i;
            lines[i].text = index >= 0 ? feed[index] : "";
            lines[i].color = i == 0 ? Color.white : new Color(1, 1, 1, 0.7f);
        }
    }

    public void SendTestPush() => MessagingService.Current.SendTestMessage(TestMessageBody);

    /// <summary>The tester's explicit action: the install id goes to the clipboard; the log names only a fingerprint of it.</summary>
    public void CopyInstallationId()
    {
        var engine = GameEngine.Current;
        InstallationsService.Current.GetIdAsync().ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) { return; }
            string id = t.Result;
            engine.Dispatcher.Enqueue(() =>
            {
                Clipboard.SetText(id);
                Log.Info("Installation id copied to the clipboard (" + TokenFingerprint.Of(id) + ")");
                if (Resources.Registry.IsRegistered(ToastMessage.ResourceName)) { ToastMessage.ShowMessage("Installation id copied", 2f); }
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public override void OnDestroy() => AnalyticsEventFeed.Enabled = false;
}
