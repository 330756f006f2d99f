using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>Hears the application's quit notification for the static error logger, which has no component of its own.</summary>
internal sealed class ErrorLoggerQuitHook : Component
{
    public static void Ensure()
    {
        if (Node.FindObjectOfType<ErrorLoggerQuitHook>(includeInactive: true) is not null) { return; }
        var node = new Node("ErrorLoggerQuitHook");
        node.AddComponent<ErrorLoggerQuitHook>();
        Node.DontDestroyOnLoad(node);
    }

    public override void OnApplicationQuit()
    {
        ErrorLogger.OnQuit();
        Node.Destroy(Node);
    }
}
