/*
 * Builds the panel where testers enter consent test devices, and keeps their list in Prefs.
 * CreateDeviceInputField registers a lazy template, then loads and instantiates it; the buttons
 * laid out in Build lead to SetDeviceId, ShowForm, Reset and Close. The stored value is one
 * comma-joined string, shared with UMPManager, which reads it for consent requests in debug
 * builds, and with RemoteConfigDeviceId, which overwrites it. Typed and remote lists both pass
 * through SplitIds before they are stored.
 */
using System.Numerics;
using DigitRun.Engine;
using DigitRun.Platform;

namespace Quillmoren.Ump;

/// <summary>
/// The consent debug panel ("UMPDeviceIdInput"): testers enter hashed device ids (comma separated) to be treated as
/// test devices in the consent region, show the form again, or forget the stored decision.
/// </summary>
public sealed class UMPDebugger : Component
{
    public const string ResourcePath = "UMPDeviceIdInput";
    public const string DEVICE_ID_FOR_DEBUG_PP = "DeviceIdDebug";
    public const char DEVICE_ID_SPLIT_CHAR = ',';

    public InputField? deviceIdInput;
    public Text? status;

    /// <summary>
    /// Set once the saved ids were copied into the input, so enabling the panel again does not
    /// overwrite what the tester has typed.
    /// </summary>
    private bool _filled;

    public static UMPDebugger? CreateDeviceInputField()
    {
        // Registration comes before the load, which finds the template by this path.
        Register();
        var template = Resources.Load<Node>(ResourcePath);
        if (template is null) { return null; }
        var node = Node.Instantiate(template);
        Node.DontDestroyOnLoad(node);
        return node.GetComponent<UMPDebugger>();
    }

    /// <summary>
    /// Null means the key does not exist, while an empty string means an empty list was stored;
    /// GetSavedDeviceIdDebugList turns both into null.
    /// </summary>
    public static string? GetSavedDeviceIdDebug() => Prefs.HasKey(DEVICE_ID_FOR_DEBUG_PP) ? Prefs.GetString(DEVICE_ID_FOR_DEBUG_PP) : null;

    /// <summary>
    /// Replaces the whole stored list and does not clean the text, so callers split and rejoin the
    /// ids first.
    /// </summary>
    public static void SetSavedDeviceIdDebug(string text)
    {
        Prefs.SetString(DEVICE_ID_FOR_DEBUG_PP, text);
        Prefs.Save();
    }

    /// <summary>The stored ids, trimmed, without empty pieces; none when nothing is stored.</summary>
    public static List<string>? GetSavedDeviceIdDebugList()
    {
        var ids = SplitIds(GetSavedDeviceIdDebug());
        return ids.Count == 0 ? null : ids;
    }

    /// <summary>"a, ,b," gives a and b: an empty piece is no device, and typed and stored lists read the same.</summary>
    public static List<string> SplitIds(string? text)
    {
        var ids = new List<string>();
        if (string.IsNullOrEmpty(text)) { return ids; }
        foreach (var piece in text.Split(DEVICE_ID_SPLIT_CHAR))
        {
            var id = piece.Trim();
            if (id.Length > 0) { ids.Add(id); }
        }
        return ids;
    }

    public override void OnEnable()
    {
        // Without an input the flag stays unset, so a later enable can still fill it.
        if (_filled || deviceIdInput is null) { return; }
        _filled = true;
        deviceIdInput.text = GetSavedDeviceIdDebug() ?? "";
    }

    public void SetDeviceId()
    {
        var typed = deviceIdInput?.text ?? "";
        var ids = SplitIds(typed);
        // Typing "a, ,b," stores "a,b"; a blank input stores an empty string, which drops the
        // earlier ids.
        SetSavedDeviceIdDebug(string.Join(DEVICE_ID_SPLIT_CHAR, ids));
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = ids },
        };
        // The answer is ignored and the panel closes without waiting for it; no form is opened
        // from here.
        ConsentServices.Current.Update(request, static _ => { });
        Close();
    }

    /// <summary>
    /// An error is logged but does not stop the flow: the form is requested either way. ShowForm
    /// passes null to take the same path without an update.
    /// </summary>
    public void OnConsentInfoUpdated(ConsentFormError? error)
    {
        if (error is not null) { Log.Error(error.Message); }
        UMPManager.LoadAndShowConsentFormIfRequired(static data =>
        {
            if (data.FormError is { } e) { Log.Error(e.Message); }
        });
    }

    public void ShowForm() => OnConsentInfoUpdated(null);

    public void Reset()
    {
        ConsentServices.Current.Reset();
        Close();
    }

    public void Close() => Node.Destroy(Node);

    public static void Register()
    {
        if (Resources.Registry.IsRegistered(ResourcePath)) { return; }
        Resources.RegisterLazy(ResourcePath, Build);
    }

    private static Node Build()
    {
        var root = Node.CreateTemplate(ResourcePath);
        root.layer = Layers.NameToLayer("UI");
        RectTransform.Of(root);
        // Ten below the consent dialog, because ShowForm leaves this panel open and the form has
        // to draw over it.
        root.AddComponent<Canvas>().sortingOrder = ConsentDialog.SortingOrder - 10;
        // Added before the controls, since the input is stored on it and the button handlers are
        // bound to it.
        var debugger = root.AddComponent<UMPDebugger>();

        Ui.Shield(root, "Shield", new Color(0, 0, 0, 0.6f));
        var card = Ui.Panel(root, "Card", Anchors.Center, new Vector2(940, 1000), Color.white, 48);
        Ui.Label(card, "Title", "Consent test devices", 56, Color.FromHex("#2D3047"), bold: true, anchors: Anchors.TopCenter, size: new Vector2(860, 90)).At(0, -90);
        var hint = Ui.Label(card, "Hint", "Hashed device ids, separated by commas. This device: " + DeviceInfo.deviceUniqueIdentifier,
            32, Color.FromHex("#6B7090"), TextAnchor.UpperCenter, Anchors.TopCenter, new Vector2(840, 130));
        hint.wrap = true;
        hint.At(0, -190);
        debugger.deviceIdInput = Ui.InputField(card, "DeviceIdInput", new Vector2(840, 110), "device ids", 40).Anchor(Anchors.TopCenter).At(0, -360);
        // These three buttons are 110 high and placed 130 apart, which leaves a gap of 20 between
        // them.
        Ui.Button(card, "SetDeviceId", "Set test devices", new Vector2(840, 110), Color.FromHex("#3D8BFF"), debugger.SetDeviceId, Anchors.TopCenter, 44).At(0, -500);
        Ui.Button(card, "ShowForm", "Show consent form", new Vector2(840, 110), Color.FromHex("#2FC16B"), debugger.ShowForm, Anchors.TopCenter, 44).At(0, -630);
        Ui.Button(card, "Reset", "Reset consent", new Vector2(840, 110), Color.FromHex("#FF5A5F"), debugger.Reset, Anchors.TopCenter, 44).At(0, -760);
        Ui.Button(card, "Close", "Close", new Vector2(400, 90), Color.FromHex("#EEF1F8"), debugger.Close, Anchors.TopCenter, 40, Color.FromHex("#2D3047")).At(0, -890);
        return root;
    }
}
