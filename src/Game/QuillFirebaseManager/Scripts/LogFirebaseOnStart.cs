using DigitRun.Engine;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>An analytics event, or a screen view, when this object first becomes active.</summary>
public sealed class LogFirebaseOnStart : Component
{
    public enum Type
    {
        LogEvent = 0,
        ScreenName = 1,
    }

    public string eventName = "Unset";
    public Type m_Type = Type.LogEvent;
    public string screenClass = "Main";

    public override void Start()
    {
        if (m_Type == Type.ScreenName) { FirebaseManager.LogScreenView(eventName, screenClass); }
        else { FirebaseManager.LogEvent(eventName); }
    }
}
