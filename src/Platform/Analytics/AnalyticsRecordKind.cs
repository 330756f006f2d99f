namespace DigitRun.Platform;

/// <summary>What one analytics record is.</summary>
public enum AnalyticsRecordKind : byte
{
    Event = 0,
    UserProperty = 1,
    CustomKey = 2,
    CrashLog = 3,
    Exception = 4,
}
