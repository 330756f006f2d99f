namespace DigitRun.Platform;

/// <summary>
/// The consent service the game asks before personalised ads. Every call answers its callback exactly once
/// (unless the service was told to never answer, a fault mode for tests), possibly on a worker thread.
/// </summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }
    /// <summary>True once the decision allows ad requests (consented, or no consent needed).</summary>
    bool CanRequestAds { get; }
    /// <summary>The stored answer of the person (None before the first form).</summary>
    ConsentDecision Decision { get; }
    /// <summary>True when the (possibly debug) region is one where the consent rules apply.</summary>
    bool IsConsentRegion { get; }

    /// <summary>True while a form is in front of the person (waits for a person never time out).</summary>
    bool IsFormShowing { get; }

    void Update(ConsentRequestParameters request, Action<ConsentFormError?> onUpdated);
    void LoadConsentForm(Action<IConsentForm?, ConsentFormError?> onLoaded);
    void LoadAndShowConsentFormIfRequired(Action<ConsentFormError?> onDismissed);
    void ShowPrivacyOptionsForm(Action<ConsentFormError?> onDismissed);
    /// <summary>Forgets the stored decision.</summary>
    void Reset();
}
