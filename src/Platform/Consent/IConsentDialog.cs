namespace DigitRun.Platform;

/// <summary>Puts the consent form in front of the person. Called on the main thread; answers once with the choice.</summary>
public interface IConsentDialog
{
    /// <param name="privacyOptions">true for the privacy-options form (a decision exists and may be changed).</param>
    /// <param name="current">the stored decision, shown as the current choice.</param>
    void Present(bool privacyOptions, ConsentDecision current, Action<ConsentDecision> onChoice);
}
