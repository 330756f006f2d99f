using DigitRun.Engine;

/// <summary>
/// A toggle of the settings screen bound to one stored switch. When the screen opens it shows the stored
/// value without raising a change; each change is stored at once.
/// </summary>
public sealed class SettingToggle : Component
{
    public enum Setting
    {
        Vibration = 0,
        Sound = 1,
        Music = 2,
    }

    public Setting setting;
    public Toggle? toggle;
    public SettingController? controller;

    public override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle is null) { return; }
        toggle.SetIsOnWithoutNotify(StoredValue());
        toggle.onValueChanged.AddListener(OnChanged);
    }

    public bool StoredValue() => setting switch
    {
        Setting.Vibration => SettingController.VibrationOn,
        Setting.Sound => AudioKit.SoundOn,
        _ => AudioKit.MusicOn,
    };

    private void OnChanged(bool isOn)
    {
        switch (setting)
        {
            case Setting.Vibration:
                if (controller is not null) { controller.ChangeVibrationSetting(isOn); }
                else { GameAudio.VibrationOn = isOn; }
                GameAudio.Vibrate("pop");
                break;
            case Setting.Sound:
                AudioKit.SoundOn = isOn;
                break;
            case Setting.Music:
                AudioKit.MusicOn = isOn;
                break;
        }
    }
}
