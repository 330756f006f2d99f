namespace DigitRun.Engine;

/// <summary>A named sound as 16-bit mono PCM. Immutable; the backend uploads it once and reuses it.</summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    public SoundClip(string name, short[] samples, bool looping, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        Data = samples;
        Looping = looping;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int BitsPerSample => 16;
    /// <summary>True for music, which is meant to be played as a seamless loop.</summary>
    public bool Looping { get; }
    public ReadOnlySpan<short> Samples => Data;
    public int SampleCount => Data.Length;
    public float Duration => Data.Length / (float)SampleRate;
    internal short[] Data { get; }

    /// <summary>The clip as the bytes of a RIFF WAVE file (for backends that load sounds from memory).</summary>
    public byte[] ToWavBytes()
    {
        int dataBytes = Data.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);              // PCM
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)BitsPerSample);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in Data) { w.Write(s); }
        return bytes;
    }
}
