using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>Which console lines the error logger captures, and when it writes them to the file or shows them as toasts.</summary>
public sealed record LogSetting
{
    public List<LogLevel> logTypesIncluded = new() { LogLevel.Error, LogLevel.Exception };
    public DebugModeFlag logFlag = DebugModeFlag.Always;
    public DebugModeFlag showToastFlag = DebugModeFlag.DevBuild;

    public LogSetting() { }

    public LogSetting(List<LogLevel> logTypesIncluded, DebugModeFlag logFlag, DebugModeFlag showToastFlag)
    {
        this.logTypesIncluded = logTypesIncluded;
        this.logFlag = logFlag;
        this.showToastFlag = showToastFlag;
    }
}
