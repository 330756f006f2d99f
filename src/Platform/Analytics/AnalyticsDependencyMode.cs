/*
 * Converts text into a dependency-check mode by its position in Names, which must therefore follow
 * the enum's values.
 */
namespace DigitRun.Platform;

/// <summary>What the stand-in's dependency check answers.</summary>
public enum AnalyticsDependencyMode
{
    Available = 0,
    Unavailable = 1,
    Throws = 2,
}

public static class AnalyticsDependencyModes
{
    public static readonly string[] Names = { "available", "unavailable", "throws" };

    public static bool TryParse(string? text, out AnalyticsDependencyMode mode)
    {
        // Case and outer spaces are ignored; null or unknown text gives -1, hence Available and
        // false.
        int i = Array.IndexOf(Names, text?.Trim().ToLowerInvariant());
        mode = i < 0 ? AnalyticsDependencyMode.Available : (AnalyticsDependencyMode)i;
        return i >= 0;
    }
}
