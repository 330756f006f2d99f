namespace DigitRun.Platform;

/// <summary>Whether the person's region asks for a way to change the decision later.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
}
