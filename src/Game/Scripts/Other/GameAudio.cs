using DigitRun.Engine;

/// <summary>
/// The game's own sounds and its vibration switch, next to the audio kit's sound and music switches: the clips
/// are made once per process (from the kit's synthesiser, so no binary assets are needed) and added to each
/// engine's sound bank by <see cref="Register"/>; "vibration_setting" is read and written only here.
/// </summary>
public static class GameAudio
{
    private sealed class Registered { }

    private static readonly Lazy<SoundClip[]> Clips = new(BuildClips, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip the game plays, music included.</summary>
    public static IReadOnlyList<SoundClip> AllClips => Clips.Value;

    /// <summary>Adds the game's sounds to the current engine's audio kit (once per engine).</summary>
    public static void Register()
    {
        var engine = GameEngine.Current;
        // Called on every play, so the check allocates nothing.
        if (engine.TryGetService<Registered>() is not null) { return; }
        engine.SetService(new Registered());
        foreach (var clip in Clips.Value) { AudioKit.Bank.Add(clip); }
    }

    /// <summary>Plays one of the game's sounds (registering them on first use in this engine).</summary>
    public static void Play(string name, float volumeScale = 1f)
    {
        Register();
        AudioKit.Play(name, volumeScale);
    }

    /// <summary>The vibration switch (stored as 1 on, 0 off; on by default), flushed when changed.</summary>
    public static bool VibrationOn
    {
        get => Prefs.GetInt(Const_Sound.Vibration_Setting, 1) == 1;
        set
        {
            Prefs.SetInt(Const_Sound.Vibration_Setting, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>
    /// The boot's vibration step: a first launch stores the switch's default (on) and flushes it, so the setting
    /// screen, the game and the stored file agree from the start; a stored choice is kept as it is.
    /// </summary>
    public static void InitVibration()
    {
        if (!Prefs.HasKey(Const_Sound.Vibration_Setting))
        {
            Prefs.SetInt(Const_Sound.Vibration_Setting, 1);
            Prefs.Save();
        }
        Log.Info("Vibration: " + (VibrationOn ? "on" : "off"));
    }

    /// <summary>Plays a vibration pattern ("pop", "peek") when the switch is on.</summary>
    public static void Vibrate(string pattern)
    {
        if (VibrationOn) { AudioKit.Vibrate(pattern); }
    }

    private static SoundClip[] BuildClips() => new[]
    {
        Effect(Const_Sound.Bounce, new Synth(0.16f).Tone(0, 0.16f, 520, 1040, 0.8f).Tone(0, 0.12f, 1040, 2080, 0.2f)),
        Effect(Const_Sound.Decrease, new Synth(0.22f).Tone(0, 0.22f, 480, 200, 0.6f, Synth.Wave.Triangle).Tone(0, 0.22f, 240, 100, 0.3f)),
        Effect(Const_Sound.HitWall, new Synth(0.3f, 2).Noise(0, 0.2f, 0.7f, 0.35f).Tone(0, 0.3f, 140, 55, 0.9f)),
        Effect(Const_Sound.WinSound, Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, 0.45f)),
        Effect(Const_Sound.LoseSound, new Synth(0.9f)
            .Tone(0.00f, 0.28f, 392.00f, 380f, 0.6f, Synth.Wave.Triangle)
            .Tone(0.25f, 0.28f, 329.63f, 320f, 0.6f, Synth.Wave.Triangle)
            .Tone(0.50f, 0.40f, 261.63f, 220f, 0.7f, Synth.Wave.Triangle, vibratoHz: 6, vibratoDepth: 0.02f)),
        Effect(Const_Sound.Click, new Synth(0.04f, 3).Tone(0, 0.03f, 2000, 1500, 0.6f).Noise(0, 0.015f, 0.3f, 0.9f)),
        Effect(Const_Sound.Break, new Synth(0.4f, 4).Noise(0, 0.35f, 0.9f, 0.6f).Noise(0.05f, 0.2f, 0.5f, 0.2f).Tone(0, 0.15f, 200, 80, 0.5f)),
        Effect(Const_Sound.Saw, new Synth(0.45f).Tone(0, 0.45f, 170, 190, 0.6f, Synth.Wave.Saw, attack: 0.03f, vibratoHz: 30, vibratoDepth: 0.05f)),
        Effect(Const_Sound.Pad, new Synth(0.35f, 5).Tone(0, 0.35f, 300, 1200, 0.6f, Synth.Wave.Triangle).Noise(0, 0.3f, 0.3f, 0.3f, attack: 0.1f)),
        Effect(Const_Sound.Jump, new Synth(0.22f).Tone(0, 0.22f, 300, 720, 0.7f, Synth.Wave.Square)),
        Effect(Const_Sound.Coin, new Synth(0.3f).Tone(0, 0.08f, 987.77f, 987.77f, 0.5f, Synth.Wave.Square).Tone(0.07f, 0.23f, 1318.5f, 1318.5f, 0.5f, Synth.Wave.Square)),
        new SoundClip(Const_Sound.Music, MusicLoop(), looping: true),
    };

    private static SoundClip Effect(string name, Synth synth) => new(name, synth.ToPcm(), looping: false);

    private static Synth Arpeggio(float[] notes, float step, float last)
    {
        var s = new Synth(step * (notes.Length - 1) + last);
        for (int i = 0; i < notes.Length; i++)
        {
            float length = i == notes.Length - 1 ? last : step * 1.6f;
            s.Tone(step * i, Math.Min(length, s.Length / (float)Synth.Rate - step * i), notes[i], notes[i], 0.5f, Synth.Wave.Triangle);
        }
        return s;
    }

    /// <summary>Eight seconds of soft chords (C, A minor, F, G) over a quiet bass, which loops without a seam.</summary>
    private static short[] MusicLoop()
    {
        const float bar = 2f;
        var s = new Synth(bar * 4);
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f],
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        float[] bass = [130.81f, 110.00f, 87.31f, 98.00f];
        for (int i = 0; i < 4; i++)
        {
            s.Pad(i * bar, bar, 0.5f, chords[i]);
            s.Tone(i * bar, bar * 0.5f, bass[i], bass[i], 0.25f, Synth.Wave.Sine, attack: 0.05f);
            s.Tone(i * bar + bar * 0.5f, bar * 0.5f, bass[i], bass[i], 0.2f, Synth.Wave.Sine, attack: 0.05f);
        }
        return s.ToPcm(0.5f);
    }
}
