namespace DigitRun.Platform;

/// <summary>A loaded consent form; showing it answers once when the person closes it, or with an error.</summary>
public interface IConsentForm
{
    void Show(Action<ConsentFormError?> onDismissed);
}
