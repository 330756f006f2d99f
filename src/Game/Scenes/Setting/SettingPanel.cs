using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>The play screen's settings button: opens the settings screen and pauses the game while it is open.</summary>
public sealed class SettingPanel : Component
{
    public const string TapEvent = "Gameplay_Btn_Setting_Tap";

    public override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        Manager.Add(SettingController.SETTING_SCENE_NAME, null, () => Time.timeScale = 0, () => Time.timeScale = 1);
        var log = FrameHooks.Current.LogEvent;
        if (log is not null) { FrameHooks.Call(() => log(TapEvent)); }
    }
}
