namespace DigitRun.Platform;

/// <summary>What the local consent service keeps between runs (JSON in the data folder).</summary>
public sealed class StoredConsent
{
    public int version = 1;
    public ConsentStatus consentStatus;
    public PrivacyOptionsRequirementStatus privacyOptionsRequirementStatus;
    public ConsentDecision decision;
    public bool eea;
}
