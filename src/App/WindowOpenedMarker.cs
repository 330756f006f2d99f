namespace DigitRun.App;

/// <summary>The line the App writes to stderr once its window exists, when the environment asks for it (window tests).</summary>
public static class WindowOpenedMarker
{
    public const string Variable = "DIGITRUN_REPORT_WINDOW_OPENED";
    public const string Line = "DigitRun: window opened";
}
