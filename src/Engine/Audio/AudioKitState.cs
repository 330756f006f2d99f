namespace DigitRun.Engine;

/// <summary>
/// The audio kit of one engine: the sound bank, the output (none headless), the played log and the warnings
/// already given. The toggles and volumes live in the settings store, so they are always what was saved.
/// </summary>
public sealed class AudioKitState
{
    public const string SoundOnKey = "sound_on";
    public const string MusicOnKey = "music_on";
    public const string SoundVolumeKey = "sound_volume";
    public const string MusicVolumeKey = "music_volume";
    /// <summary>How many played names <see cref="Played"/> keeps (the oldest go first).</summary>
    public const int PlayedLimit = 64;

    private readonly List<string> _played = new(PlayedLimit);
    private readonly HashSet<string> _warnedNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loggedPatterns = new(StringComparer.Ordinal);
    private IAudioOutput? _output;

    public static AudioKitState Current => GameEngine.Current.GetService(static () => new AudioKitState());

    /// <summary>The sounds this engine can play; the game adds its own.</summary>
    public SoundBank Bank { get; } = new();

    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output?.StopMusic();
            _output = value;
            RestartMusic();
        }
    }

    /// <summary>Names of the effects played, oldest first, at most <see cref="PlayedLimit"/>.</summary>
    public IReadOnlyList<string> Played => _played;
    /// <summary>The music asked for by the last <see cref="PlayMusic"/>, until <see cref="StopMusic"/>.</summary>
    public string? CurrentMusic { get; private set; }
    public event Action<string>? Vibrated;

    public bool SoundOn
    {
        get => Prefs.GetInt(SoundOnKey, 1) != 0;
        set => Store(() => Prefs.SetInt(SoundOnKey, value ? 1 : 0));
    }

    public bool MusicOn
    {
        get => Prefs.GetInt(MusicOnKey, 1) != 0;
        set
        {
            if (value == MusicOn) { return; }
            Store(() => Prefs.SetInt(MusicOnKey, value ? 1 : 0));
            if (value) { RestartMusic(); }
            else { _output?.StopMusic(); }
        }
    }

    public float SoundVolume
    {
        get => Clamp(Prefs.GetFloat(SoundVolumeKey, 1f));
        set => Store(() => Prefs.SetFloat(SoundVolumeKey, Clamp(value)));
    }

    public float MusicVolume
    {
        get => Clamp(Prefs.GetFloat(MusicVolumeKey, 1f));
        set
        {
            Store(() => Prefs.SetFloat(MusicVolumeKey, Clamp(value)));
            if (CurrentMusic is not null && MusicOn) { _output?.SetMusicVolume(MusicVolume); }
        }
    }

    public void Play(string name, float volumeScale = 1f)
    {
        if (!Bank.TryGet(name, out var clip))
        {
            WarnOnce(name);
            return;
        }
        if (!SoundOn) { return; }
        float volume = Clamp(SoundVolume * volumeScale);
        if (volume <= 0f) { return; }
        if (_played.Count == PlayedLimit) { _played.RemoveAt(0); }
        _played.Add(clip.Name);
        _output?.Play(clip, volume);
    }

    public void PlayMusic(string name)
    {
        if (!Bank.TryGet(name, out var clip))
        {
            WarnOnce(name);
            return;
        }
        if (CurrentMusic == clip.Name) { return; } // already playing: do not restart the loop
        CurrentMusic = clip.Name;
        if (MusicOn) { _output?.PlayMusic(clip, MusicVolume); }
    }

    public void StopMusic()
    {
        if (CurrentMusic is null) { return; }
        CurrentMusic = null;
        _output?.StopMusic();
    }

    /// <summary>A vibration pattern, "pop" (short tap) or "peek" (shorter); desktops show it as a camera shake.</summary>
    public void Vibrate(string pattern)
    {
        if (pattern is not ("pop" or "peek"))
        {
            WarnOnce("vibration pattern " + pattern);
            return;
        }
        if (_loggedPatterns.Add(pattern)) { Log.Info($"vibrate \"{pattern}\""); }
        // A desktop has no motor: the camera shakes briefly instead ("peek" a little longer and harder).
        RenderWorld.Current.Shake(pattern == "peek" ? 0.25f : 0.15f, pattern == "peek" ? 0.18f : 0.1f);
        Vibrated?.Invoke(pattern);
    }

    private void RestartMusic()
    {
        if (CurrentMusic is not null && MusicOn && Bank.TryGet(CurrentMusic, out var clip)) { _output?.PlayMusic(clip, MusicVolume); }
    }

    private void WarnOnce(string name)
    {
        if (_warnedNames.Add(name)) { Log.Warning($"no sound named \"{name}\"; nothing is played"); }
    }

    private static void Store(Action write)
    {
        write();
        Prefs.Save();
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
