using System.Numerics;
using DigitRun.Engine;
using DigitRun.Platform;

/// <summary>
/// Under --autoplay, answers the dialogs that stop the game until a person answers them, as a person would:
/// a moment after one shows it taps the answer's button (pointer down, then up on the next frame, through the
/// UI's event system, so whatever lies on top gets the tap). The consent form gets "Consent", the review
/// prompt "Not now". Lives across scene loads.
/// </summary>
public sealed class AutoplayDialogs : Component
{
    public const string NODE_NAME = "AutoplayDialogs";
    /// <summary>Seconds a dialog is on screen before the tap: a person reads it first.</summary>
    public const float ANSWER_DELAY = 0.8f;
    /// <summary>Seconds after a tap before a dialog still showing is tapped again.</summary>
    public const float RETRY_DELAY = 1.5f;

    /// <summary>The dialogs answered: the dialog's root and the name of the button pressed in it.</summary>
    public static readonly (string dialog, string button)[] Answers =
    {
        ("ConsentDialog", "Consent"),
        (ReviewDialog.NodeName, "NotNow"),
    };

    private Node? _dialog;
    private RectTransform? _button;
    private float _shownFor;
    private bool _pressed;

    /// <summary>Taps given so far (for tests and the window checks).</summary>
    public int Taps { get; private set; }

    public override void Update()
    {
        var events = EventSystem.current;
        if (_pressed)
        {
            _pressed = false;
            if (_button is { } held) { events.PointerUp(held.GetScreenRect().center); }
            return;
        }
        var (dialog, button) = OpenDialog(events);
        if (dialog != _dialog) { _dialog = dialog; _button = button; _shownFor = 0; }
        if (_dialog is null || _button is null) { return; }
        _shownFor += Time.unscaledDeltaTime;
        if (_shownFor < ANSWER_DELAY || !_button.Node.activeInHierarchy) { return; }
        events.PointerDown(_button.GetScreenRect().center);
        _pressed = true;
        Taps++;
        _shownFor = ANSWER_DELAY - RETRY_DELAY;
    }

    /// <summary>The top-most answerable dialog on screen and its answer's button, or nulls.</summary>
    private (Node?, RectTransform?) OpenDialog(EventSystem events)
    {
        var canvases = events.SortedCanvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var root = canvases[i].Node;
            for (int a = 0; a < Answers.Length; a++)
            {
                if (root.name != Answers[a].dialog) { continue; }
                // The button is looked up once per dialog shown.
                if (root == _dialog) { return (_dialog, _button); }
                return (root, Find(root, Answers[a].button)?.GetComponent<RectTransform>());
            }
        }
        return (null, null);
    }

    private static Node? Find(Node node, string name)
    {
        if (node.name == name && node.GetComponent<Button>() is not null) { return node; }
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i).Node, name) is { } found) { return found; }
        }
        return null;
    }
}
