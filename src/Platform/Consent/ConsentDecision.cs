namespace DigitRun.Platform;

/// <summary>The person's answer in the consent dialog.</summary>
public enum ConsentDecision
{
    None = 0,
    Consented = 1,
    Declined = 2,
    /// <summary>"Manage options" closed with a custom choice: stored as given, ads limited to non-personalised.</summary>
    Custom = 3,
}
