using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>A short-lived message box from the resource "ToastMessageCanvas"; it closes on its timer or its button.</summary>
public sealed class ToastMessage : Component
{
    public const string ResourceName = "ToastMessageCanvas";

    public Button? button;
    public Text? text;
    private Routine? _timer;

    /// <summary>Shows <paramref name="message"/> for <paramref name="destroyAfterSec"/> seconds of real time.</summary>
    public static ToastMessage? ShowMessage(string message, float destroyAfterSec)
    {
        var template = Resources.Load<Node>(ResourceName);
        if (template is null)
        {
            Log.Error("[No message prefab found] " + message);
            return null;
        }
        var toast = Node.Instantiate(template).GetComponent<ToastMessage>();
        if (toast is null)
        {
            Log.Error("[No message prefab found] " + message);
            return null;
        }
        toast.Setup(message, destroyAfterSec);
        return toast;
    }

    public override void Awake()
    {
        button ??= Node.GetComponentInChildren<Button>(true);
        button?.onClick.AddListener(Close);
        Node.DontDestroyOnLoad(Node);
    }

    public void Setup(string message, float destroyAfterSec)
    {
        if (text is not null) { text.text = message; }
        if (_timer is not null) { StopRoutine(_timer); }
        _timer = StartRoutine(CoDestroyAfter(destroyAfterSec));
    }

    // Real time, so a toast still goes away while the game is paused.
    private System.Collections.IEnumerator CoDestroyAfter(float seconds)
    {
        yield return Wait.Realtime(seconds);
        Close();
    }

    public void Close() => Node.Destroy(Node);
}
