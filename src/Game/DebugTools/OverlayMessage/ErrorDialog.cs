using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>A plain error dialog kept across scene loads until it is closed.</summary>
public sealed class ErrorDialog : Component
{
    public Text? errorText;

    public override void Awake() => CommonFunctions.SetRootThenDontDestroy(Node);

    public void SetText(string text)
    {
        if (errorText is not null) { errorText.text = text; }
    }

    public void AddText(string text)
    {
        if (errorText is not null) { errorText.text += text; }
    }

    public void Close() => Node.Destroy(Node);
}
