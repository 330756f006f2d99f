using DigitRun.Engine;
using Quillmoren.AdsMediation;
using Quillmoren.ScenesManager;

/// <summary>The settings screen: vibration, sound and music. The banner hides while it is open.</summary>
public class SettingController : Controller
{
    public const string SETTING_SCENE_NAME = "Setting";

    public override string SceneName() => SETTING_SCENE_NAME;

    public static void OpenScene() => Manager.Add(SETTING_SCENE_NAME);

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        AdsManager.Instance.HideBanner();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        AdsManager.Instance.ShowBanner(AdPlacement.Game_Banner);
    }

    /// <summary>Stores the vibration switch (1 on, 0 off) and flushes the store.</summary>
    public void ChangeVibrationSetting(bool isOn) => GameAudio.VibrationOn = isOn;

    public static bool VibrationOn => GameAudio.VibrationOn;

    public void Close() => Manager.Close(this);

    /// <summary>The back key does not close the settings screen.</summary>
    public override void OnKeyBack() { }
}
