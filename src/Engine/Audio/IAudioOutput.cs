namespace DigitRun.Engine;

/// <summary>Where the audio kit's sounds go: the window backend's audio device. Headless there is none.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a one-shot effect at a volume of 0..1 (already scaled by the sound volume).</summary>
    void Play(SoundClip clip, float volume);
    /// <summary>Starts the looping music, replacing any music playing.</summary>
    void PlayMusic(SoundClip clip, float volume);
    void StopMusic();
    void SetMusicVolume(float volume);
}
