namespace DigitRun.Engine;

/// <summary>Tiny additive synthesiser for a game's sounds (no binary assets): tones with pitch slides, noise, and envelopes.</summary>
public sealed class Synth
{
    public enum Wave { Sine, Triangle, Square, Saw }

    private readonly float[] _buffer;
    private readonly Random _noise;
    public const int Rate = SoundClip.DefaultSampleRate;

    public Synth(float seconds, int seed = 1)
    {
        _buffer = new float[(int)(seconds * Rate)];
        _noise = new Random(seed);
    }

    public int Length => _buffer.Length;

    /// <summary>A tone from <paramref name="start"/> seconds, sliding from one frequency to another, with a
    /// short attack and an exponential-like decay so nothing clicks.</summary>
    public Synth Tone(float start, float duration, float fromHz, float toHz, float gain, Wave wave = Wave.Sine,
        float attack = 0.005f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = (int)(start * Rate);
        int count = Math.Min((int)(duration * Rate), _buffer.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float u = i / (float)count;
            double hz = fromHz * Math.Pow(toHz / fromHz, u);
            if (vibratoHz > 0) { hz *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t); }
            phase += hz / Rate;
            _buffer[first + i] += gain * Envelope(t, duration, attack) * Shape(wave, phase);
        }
        return this;
    }

    /// <summary>White noise through a one-pole low-pass (lower <paramref name="brightness"/> is duller).</summary>
    public Synth Noise(float start, float duration, float gain, float brightness = 0.5f, float attack = 0.002f)
    {
        int first = (int)(start * Rate);
        int count = Math.Min((int)(duration * Rate), _buffer.Length - first);
        float low = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float white = (float)(_noise.NextDouble() * 2 - 1);
            low += brightness * (white - low);
            _buffer[first + i] += gain * Envelope(t, duration, attack) * low;
        }
        return this;
    }

    private static float Envelope(float t, float duration, float attack)
    {
        float rise = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float remaining = Math.Max(0f, 1f - t / duration);
        return rise * remaining * remaining;
    }

    private static float Shape(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)(2 * p - 1) * 0.7f,
        };
    }

    /// <summary>Adds a sustained chord of soft tones with slow attack and release, for the music loop.</summary>
    public Synth Pad(float start, float duration, float gain, params float[] hz)
    {
        int first = (int)(start * Rate);
        int count = Math.Min((int)(duration * Rate), _buffer.Length - first);
        const float fade = 0.25f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Min(1f, Math.Min(t / fade, (duration - t) / fade));
            float sum = 0;
            foreach (var f in hz) { sum += (float)Math.Sin(2 * Math.PI * f * t) + 0.2f * (float)Math.Sin(4 * Math.PI * f * t); }
            _buffer[first + i] += gain * env * sum / hz.Length;
        }
        return this;
    }

    /// <summary>The mix scaled to a peak of <paramref name="peak"/> of full scale, as 16-bit samples.</summary>
    public short[] ToPcm(float peak = 0.8f)
    {
        float max = 1e-6f;
        foreach (var s in _buffer) { max = Math.Max(max, Math.Abs(s)); }
        float scale = peak / max * short.MaxValue;
        var pcm = new short[_buffer.Length];
        for (int i = 0; i < pcm.Length; i++) { pcm[i] = (short)Math.Clamp(MathF.Round(_buffer[i] * scale), short.MinValue, short.MaxValue); }
        return pcm;
    }
}
