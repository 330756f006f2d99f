using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Plays the audio kit's synthesised clips on the sound device: each clip becomes a raylib sound once; music is a
/// sound restarted whenever it ends. <see cref="TryCreate"/> returns null (after one warning) when there is no
/// device, and the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private Sound? _music;
    private float _musicVolume = 1f;

    private RaylibAudio() { }

    public static RaylibAudio? TryCreate()
    {
        // Without a sound card the device cannot open and ALSA prints pages of errors; skip straight to silence.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd"))
        {
            Log.Warning("no sound card; running silent");
            return null;
        }
        InitAudioDevice();
        if (IsAudioDeviceReady()) { return new RaylibAudio(); }
        Log.Warning("no audio device; running silent");
        return null;
    }

    public void Play(SoundClip clip, float volume)
    {
        if (!TryGet(clip, out var s)) { return; }
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        PlaySound(s);
    }

    public void PlayMusic(SoundClip clip, float volume)
    {
        StopMusic();
        if (!TryGet(clip, out var s)) { return; }
        _music = s;
        SetMusicVolume(volume);
        PlaySound(s);
    }

    public void StopMusic()
    {
        if (_music is { } m) { StopSound(m); }
        _music = null;
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_music is { } m) { SetSoundVolume(m, _musicVolume); }
    }

    /// <summary>Called once per frame: restarts the music loop when it ran out.</summary>
    public void Update()
    {
        if (_music is { } m && !IsSoundPlaying(m)) { PlaySound(m); }
    }

    private bool TryGet(SoundClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) { return IsSoundValid(sound); }
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount, // frames (mono: one sample each)
                SampleRate = (uint)clip.SampleRate,
                SampleSize = (uint)clip.BitsPerSample,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return IsSoundValid(sound);
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var s in _sounds.Values) { if (IsSoundValid(s)) { UnloadSound(s); } }
        _sounds.Clear();
        CloseAudioDevice();
    }
}
