namespace DigitRun.Platform;

/// <summary>What the consent service knows of the person's decision.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
