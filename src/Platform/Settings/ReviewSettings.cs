namespace DigitRun.Platform;

/// <summary>The in-app review stand-in.</summary>
public sealed record ReviewSettings
{
    /// <summary>What the review request answers: "ok", "request-error" or "launch-error".</summary>
    public string Outcome { get; init; } = "ok";
}
