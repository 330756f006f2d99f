namespace DigitRun.Platform;

/// <summary>The consent stand-in: the person's region and, for tests, a fault mode.</summary>
public sealed record ConsentSettings
{
    /// <summary>"eea" (the consent rules apply and a first run asks) or "other".</summary>
    public string Region { get; init; } = "other";
    /// <summary>"none", "never-answers", "form-error CODE" or "update-error CODE".</summary>
    public string Fault { get; init; } = "none";
}
