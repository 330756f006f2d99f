namespace DigitRun.Engine;

/// <summary>
/// Named sounds, music and vibration for the current engine. Toggles and volumes are saved in <see cref="Prefs"/>
/// ("sound_on", "music_on" as 1/0, "sound_volume", "music_volume" as 0..1) and flushed when changed.
/// An unknown name logs one warning per name and plays nothing. See <see cref="AudioKitState"/>.
/// </summary>
public static class AudioKit
{
    private static AudioKitState S => AudioKitState.Current;

    /// <summary>The backend's output; null (the default) plays nothing but still logs what was played.</summary>
    public static IAudioOutput? Output { get => S.Output; set => S.Output = value; }

    public static void Play(string name, float volumeScale = 1f) => S.Play(name, volumeScale);
    public static void PlayMusic(string name) => S.PlayMusic(name);
    public static void StopMusic() => S.StopMusic();
    public static void Vibrate(string pattern) => S.Vibrate(pattern);

    public static bool SoundOn { get => S.SoundOn; set => S.SoundOn = value; }
    public static bool MusicOn { get => S.MusicOn; set => S.MusicOn = value; }
    public static float SoundVolume { get => S.SoundVolume; set => S.SoundVolume = value; }
    public static float MusicVolume { get => S.MusicVolume; set => S.MusicVolume = value; }

    /// <summary>The settings toggle's view of effects: 1 when on, 0 when off; setting 0 turns them off, more turns them on at that volume.</summary>
    public static float SfxVolume
    {
        get => S.SoundOn ? S.SoundVolume : 0f;
        set { S.SoundOn = value > 0f; if (value > 0f) { S.SoundVolume = value; } }
    }

    /// <summary>The settings toggle's view of music, as <see cref="SfxVolume"/> is for effects.</summary>
    public static float BgmVolume
    {
        get => S.MusicOn ? S.MusicVolume : 0f;
        set { S.MusicOn = value > 0f; if (value > 0f) { S.MusicVolume = value; } }
    }

    public static IReadOnlyList<string> Played => S.Played;
    public static string? CurrentMusic => S.CurrentMusic;
    /// <summary>The sounds of the current engine; the game adds its clips here.</summary>
    public static SoundBank Bank => S.Bank;

    /// <summary>Raised with the pattern name on every vibration (the engine also shakes the camera briefly).</summary>
    public static event Action<string> Vibrated { add => S.Vibrated += value; remove => S.Vibrated -= value; }
}
