namespace DigitRun.Engine.Raylib;

/// <summary>Whether a window can be opened: raylib crashes the process (not an exception) when there is no display.</summary>
public static class Display
{
    public const int MissingExitCode = 3;

    public const string MissingMessage =
        "DigitRun needs a display; run it under a virtual one: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/App";

    public static bool IsAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
