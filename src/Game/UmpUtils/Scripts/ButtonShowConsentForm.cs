using DigitRun.Engine;
using DigitRun.Platform;

namespace Quillmoren.Ump;

/// <summary>A privacy-options button: hidden where the region needs none, opens the privacy-options form when pressed.</summary>
public sealed class ButtonShowConsentForm : Component
{
    public bool disableIfNotRequired = true;
    public bool autoAddListener = true;

    private bool _started;

    public override void OnEnable()
    {
        if (_started) { return; }
        _started = true;
        if (disableIfNotRequired)
        {
            // An unknown status keeps the button: the person may still need it once the service has answered.
            Node.SetActive(ConsentServices.Current.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.NotRequired);
        }
        if (autoAddListener && Node.GetComponent<Button>() is { } button) { button.onClick.AddListener(LoadAndShow); }
    }

    public void LoadAndShow()
    {
        UMPManager.ToggleLoading(true);
        UMPManager.LoadConsentForm((_, error) =>
        {
            if (error is null) { UMPManager.ShowConsentForm(static _ => { }); }
            UMPManager.ToggleLoading(false);
        });
    }

    public void Show() => UMPManager.ShowConsentForm(static _ => { });
}
