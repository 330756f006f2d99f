namespace DigitRun.Platform;

/// <summary>What one analytics record is; its text form is the "kind" of a JSON line.</summary>
public enum AnalyticsRecordKind : byte
{
    Event = 0,
    UserProperty = 1,
    CustomKey = 2,
    CrashLog = 3,
    Exception = 4,
}

public static class AnalyticsRecordKinds
{
    public static string Text(AnalyticsRecordKind kind) => kind switch
    {
        AnalyticsRecordKind.Event => "event",
        AnalyticsRecordKind.UserProperty => "user_property",
        AnalyticsRecordKind.CustomKey => "custom_key",
        AnalyticsRecordKind.CrashLog => "crash_log",
        AnalyticsRecordKind.Exception => "exception",
        _ => "unknown",
    };
}
