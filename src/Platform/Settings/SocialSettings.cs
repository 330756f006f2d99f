namespace DigitRun.Platform;

/// <summary>The social SDK stand-in: how long its initialisation takes and, for tests, a fault.</summary>
public sealed record SocialSettings
{
    /// <summary>Real time from the start of initialisation to its end.</summary>
    public int InitDelayMilliseconds { get; init; } = 300;
    /// <summary>"none" or "never-answers".</summary>
    public string Fault { get; init; } = "none";
}
