namespace DigitRun.Platform;

/// <summary>The analytics and crash-reporting stand-in.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>What the dependency check answers: "available", "unavailable" or "throws" (overridden by --analytics).</summary>
    public string DependencyStatus { get; init; } = "available";
    /// <summary>How long the dependency check takes; 0 answers at once (events of the first frame are kept),
    /// more makes the answer arrive later on a worker thread, as on a phone.</summary>
    public int DependencyCheckMilliseconds { get; init; }
    /// <summary>Append every record as a JSON line to the daily file under the data folder's "analytics/".</summary>
    public bool WriteFiles { get; init; } = true;
    /// <summary>Events kept in the debug overlay.</summary>
    public int OverlayLines { get; init; } = 8;
    /// <summary>Open the debug builds' overlay of the last events at start (--debug-build also opens it; F3 toggles it).</summary>
    public bool ShowOverlay { get; init; }
}
