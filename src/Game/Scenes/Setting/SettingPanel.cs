using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>The play screen's settings button: opens the settings screen and pauses the game while it is open.</summary>
public sealed class SettingPanel : Component
{
    public const string TapEvent = "Gameplay_Btn_Setting_Tap";

    private bool _paused;

    public override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        Manager.Add(SettingController.SETTING_SCENE_NAME, null, Pause, Resume);
        FirebaseManager.LogEvent(TapEvent);
    }

    private void Pause()
    {
        if (_paused) { return; }
        _paused = true;
        Time.HoldPause(PauseOwner.Settings);
    }

    private void Resume()
    {
        if (!_paused) { return; }
        _paused = false;
        Time.ReleasePause(PauseOwner.Settings);
    }

    // A Load while the settings screen is open replaces this screen without hiding the popup, so its
    // resume never comes; the next screen must not start frozen.
    public override void OnDestroy()
    {
        if (_paused) { Resume(); }
    }
}
