namespace DigitRun.Engine;

/// <summary>
/// The built-in sounds, synthesised once per process (the clips are immutable, so engines share them):
/// short effects for the game and a gentle music loop. Names are case-sensitive.
/// </summary>
public sealed class SoundBank
{
    public const string Bounce = "Bounce";
    public const string Decrease = "Decrease";
    public const string Hitwall = "Hitwall";
    public const string WinSound = "WinSound";
    public const string LoseSound = "LoseSound";
    public const string Click = "Click";
    public const string Break = "Break";
    public const string Saw = "Saw";
    public const string Pad = "Pad";
    public const string Jump = "Jump";
    public const string Coin = "Coin";
    /// <summary>The music loop.</summary>
    public const string Music = "Music";

    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    /// <summary>The process-wide bank (built on first use, a few milliseconds).</summary>
    public static SoundBank Shared => SharedBank.Value;

    public SoundBank()
    {
        Add(Bounce, new Synth(0.16f).Tone(0, 0.16f, 520, 1040, 0.8f).Tone(0, 0.12f, 1040, 2080, 0.2f));
        Add(Decrease, new Synth(0.22f).Tone(0, 0.22f, 480, 200, 0.6f, Synth.Wave.Triangle).Tone(0, 0.22f, 240, 100, 0.3f));
        Add(Hitwall, new Synth(0.3f, 2).Noise(0, 0.2f, 0.7f, 0.35f).Tone(0, 0.3f, 140, 55, 0.9f));
        Add(WinSound, Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, 0.45f));
        Add(LoseSound, new Synth(0.9f)
            .Tone(0.00f, 0.28f, 392.00f, 380f, 0.6f, Synth.Wave.Triangle)
            .Tone(0.25f, 0.28f, 329.63f, 320f, 0.6f, Synth.Wave.Triangle)
            .Tone(0.50f, 0.40f, 261.63f, 220f, 0.7f, Synth.Wave.Triangle, vibratoHz: 6, vibratoDepth: 0.02f));
        Add(Click, new Synth(0.04f, 3).Tone(0, 0.03f, 2000, 1500, 0.6f).Noise(0, 0.015f, 0.3f, 0.9f));
        Add(Break, new Synth(0.4f, 4).Noise(0, 0.35f, 0.9f, 0.6f).Noise(0.05f, 0.2f, 0.5f, 0.2f).Tone(0, 0.15f, 200, 80, 0.5f));
        Add(Saw, new Synth(0.45f).Tone(0, 0.45f, 170, 190, 0.6f, Synth.Wave.Saw, attack: 0.03f, vibratoHz: 30, vibratoDepth: 0.05f));
        Add(Pad, new Synth(0.35f, 5).Tone(0, 0.35f, 300, 1200, 0.6f, Synth.Wave.Triangle).Noise(0, 0.3f, 0.3f, 0.3f, attack: 0.1f));
        Add(Jump, new Synth(0.22f).Tone(0, 0.22f, 300, 720, 0.7f, Synth.Wave.Square));
        Add(Coin, new Synth(0.3f).Tone(0, 0.08f, 987.77f, 987.77f, 0.5f, Synth.Wave.Square).Tone(0.07f, 0.23f, 1318.5f, 1318.5f, 0.5f, Synth.Wave.Square));
        _clips[Music] = new SoundClip(Music, MusicLoop(), looping: true);
    }

    /// <summary>Every clip name, music included.</summary>
    public IReadOnlyCollection<string> Names => _clips.Keys;

    public bool TryGet(string name, out SoundClip clip) => _clips.TryGetValue(name, out clip!);

    public SoundClip? Get(string name) => _clips.GetValueOrDefault(name);

    private void Add(string name, Synth synth) => _clips[name] = new SoundClip(name, synth.ToPcm(), looping: false);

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
