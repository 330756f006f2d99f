using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.Json;

/// <summary>
/// The replay file: "DRRP", a format version (u16), the header as UTF-8 JSON (u32 length first), the frame count,
/// the frames' length before and after compression (u32 each), the frames compressed with deflate, and a CRC-32 of
/// everything before it (so a changed bit or a cut file is told apart from a good one). Little-endian throughout.
///
/// A frame is a flags byte, then, for each flag set, in this order: its length in seconds (f64, only when it
/// differs from the last frame's), its time scale (f32, likewise), its drags (a count, then per drag a phase byte
/// and the pixels as f32), a drag restart (phase, f32 offset), a revive (phase), the tap to play (phase), the player's value after it (i32,
/// only when it changed) and a state checksum (u32, every <see cref="CHECK_EVERY"/> frames).
/// </summary>
public static class ReplayFormat
{
    public const int VERSION = 1;
    public const int CHECK_EVERY = 10;
    /// <summary>A run longer than this (an hour at 60 frames a second) stops being recorded.</summary>
    public const int MAX_FRAMES = 216_000;
    public const int MAX_HEADER_BYTES = 64 * 1024;
    public const int MAX_FRAME_BYTES = 64 * 1024 * 1024;
    public static ReadOnlySpan<byte> Magic => "DRRP"u8;
    // magic, version, header length, frame count, raw length, compressed length; the CRC at the end.
    private const int FIXED_BYTES = 4 + 2 + 4 + 4 + 4 + 4 + 4;

    public const byte F_SECONDS = 0x01, F_SCALE = 0x02, F_DRAGS = 0x04, F_RESEED = 0x08, F_REVIVE = 0x10, F_VALUE = 0x20, F_CHECK = 0x40, F_TAP = 0x80;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>This build's version: the game's version and the fingerprint of its compiled rules.</summary>
    public static string GameVersion { get; } = ComputeGameVersion();

    private static string ComputeGameVersion()
    {
        var assembly = typeof(GamePlayController).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        // The compiler writes the same module id for the same sources: a changed rule is a changed id.
        string build = assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        return $"{version.Split('+')[0]} build {build}";
    }

    public static byte[] Write(ReplayHeader header, ReadOnlySpan<byte> frames)
    {
        byte[] headerBytes = JsonSerializer.SerializeToUtf8Bytes(header, Json);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) { deflate.Write(frames); }
        int total = FIXED_BYTES + headerBytes.Length + (int)packed.Length;
        var file = new byte[total];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        int at = 4;
        BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)header.FormatVersion); at += 2;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], headerBytes.Length); at += 4;
        headerBytes.CopyTo(span[at..]); at += headerBytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], header.Frames); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], frames.Length); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], (int)packed.Length); at += 4;
        packed.GetBuffer().AsSpan(0, (int)packed.Length).CopyTo(span[at..]); at += (int)packed.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Of(span[..at]));
        return file;
    }

    /// <summary>Reads a replay file; any fault is a <see cref="ReplayFileException"/> naming the file and what is wrong.</summary>
    public static (ReplayHeader Header, ReplayFrames Frames) ReadFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(path, "cannot be read: " + e.Message);
        }
        return Read(bytes, path);
    }

    public static (ReplayHeader Header, ReplayFrames Frames) Read(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        if (span.Length < 6 || !span[..4].SequenceEqual(Magic)) { throw new ReplayFileException(name, "is not a replay file (it does not start with DRRP)"); }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != VERSION) { throw new ReplayFileException(name, $"is a replay of format version {version}; this game reads version {VERSION}"); }
        if (span.Length < FIXED_BYTES) { throw new ReplayFileException(name, $"is truncated: {span.Length} bytes, not even the fixed parts"); }
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(span[6..]);
        if (headerLength < 2 || headerLength > MAX_HEADER_BYTES) { throw new ReplayFileException(name, $"is damaged: a header of {headerLength} bytes"); }
        int at = 10 + headerLength;
        if (span.Length < at + 16) { throw new ReplayFileException(name, $"is truncated: {span.Length} bytes, cut inside the header"); }
        int frameCount = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        int rawLength = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 8)..]);
        if (frameCount < 0 || frameCount > MAX_FRAMES || rawLength < 0 || rawLength > MAX_FRAME_BYTES || packedLength < 0 || packedLength > MAX_FRAME_BYTES)
        {
            throw new ReplayFileException(name, $"is damaged: {frameCount} frames in {rawLength} bytes ({packedLength} packed)");
        }
        int end = at + 12 + packedLength;
        if (span.Length < end + 4) { throw new ReplayFileException(name, $"is truncated: {span.Length} bytes of {end + 4}"); }
        if (span.Length > end + 4) { throw new ReplayFileException(name, $"is damaged: {span.Length - end - 4} bytes after its end"); }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(span[end..]);
        if (stored != Crc32.Of(span[..end])) { throw new ReplayFileException(name, "is damaged: its checksum does not match its contents (changed or corrupted bytes)"); }

        ReplayHeader header;
        try { header = JsonSerializer.Deserialize<ReplayHeader>(span.Slice(10, headerLength), Json) ?? throw new JsonException("null header"); }
        catch (JsonException e) { throw new ReplayFileException(name, "has a header that is not readable: " + e.Message); }
        if (header.FormatVersion != version) { throw new ReplayFileException(name, $"is damaged: the header says format {header.FormatVersion}, the file {version}"); }
        if (header.Frames != frameCount) { throw new ReplayFileException(name, $"is damaged: the header says {header.Frames} frames, the frames {frameCount}"); }
        if (header.Clock is not { Length: 4 }) { throw new ReplayFileException(name, "is damaged: its clock is not four numbers"); }
        if (header.TapFrame < -1 || header.TapFrame >= frameCount) { throw new ReplayFileException(name, $"is damaged: its tap is at frame {header.TapFrame} of {frameCount}"); }

        var raw = new byte[rawLength];
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(bytes, at + 12, packedLength), CompressionMode.Decompress);
            inflate.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { throw new ReplayFileException(name, "is damaged: its frames do not unpack: " + e.Message); }
        return (header, DecodeFrames(raw, frameCount, name));
    }

    public static ReplayFrames DecodeFrames(ReadOnlySpan<byte> data, int count, string name)
    {
        var seconds = new double[count];
        var scale = new float[count];
        var dragStart = new int[count + 1];
        var dx = new List<float>();
        var atStart = new List<bool>();
        var reseed = new float[count];
        var revive = new sbyte[count];
        var tap = new sbyte[count];
        var value = new int[count];
        var check = new uint[count];
        var hasCheck = new bool[count];
        double lastSeconds = 0;
        float lastScale = 1f;
        int lastValue = 0;
        int at = 0;
        try
        {
            for (int f = 0; f < count; f++)
            {
                byte flags = data[at++];
                if ((flags & F_SECONDS) != 0) { lastSeconds = BinaryPrimitives.ReadDoubleLittleEndian(data[at..]); at += 8; }
                if ((flags & F_SCALE) != 0) { lastScale = BinaryPrimitives.ReadSingleLittleEndian(data[at..]); at += 4; }
                if (!double.IsFinite(lastSeconds) || lastSeconds < 0 || lastSeconds > 1 || !float.IsFinite(lastScale) || lastScale < 0 || lastScale > 100)
                {
                    throw new ReplayFileException(name, $"is damaged: frame {f} lasts {lastSeconds} s at scale {lastScale}");
                }
                seconds[f] = lastSeconds;
                scale[f] = lastScale;
                dragStart[f] = dx.Count;
                if ((flags & F_DRAGS) != 0)
                {
                    int n = data[at++];
                    for (int i = 0; i < n; i++)
                    {
                        atStart.Add(data[at++] == 0);
                        float d = BinaryPrimitives.ReadSingleLittleEndian(data[at..]); at += 4;
                        if (!float.IsFinite(d)) { throw new ReplayFileException(name, $"is damaged: frame {f} drags {d} pixels"); }
                        dx.Add(d);
                    }
                }
                reseed[f] = float.NaN;
                if ((flags & F_RESEED) != 0) { at++; reseed[f] = BinaryPrimitives.ReadSingleLittleEndian(data[at..]); at += 4; }
                revive[f] = -1;
                if ((flags & F_REVIVE) != 0) { revive[f] = (sbyte)(data[at++] == 0 ? 0 : 1); }
                tap[f] = -1;
                if ((flags & F_TAP) != 0) { tap[f] = (sbyte)(data[at++] == 0 ? 0 : 1); }
                if ((flags & F_VALUE) != 0) { lastValue = BinaryPrimitives.ReadInt32LittleEndian(data[at..]); at += 4; }
                value[f] = lastValue;
                if ((flags & F_CHECK) != 0) { check[f] = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]); at += 4; hasCheck[f] = true; }
            }
        }
        catch (ArgumentOutOfRangeException) { throw new ReplayFileException(name, $"is damaged: its frames end early ({data.Length} bytes)"); }
        catch (IndexOutOfRangeException) { throw new ReplayFileException(name, $"is damaged: its frames end early ({data.Length} bytes)"); }
        if (at != data.Length) { throw new ReplayFileException(name, $"is damaged: {data.Length - at} bytes after the last frame"); }
        dragStart[count] = dx.Count;
        return new ReplayFrames
        {
            Seconds = seconds, Scale = scale, DragStart = dragStart, DragDx = dx.ToArray(), DragAtStart = atStart.ToArray(),
            Reseed = reseed, Revive = revive, Tap = tap, Value = value, Check = check, HasCheck = hasCheck,
        };
    }

    public static string Sha256Hex(string text) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
}

/// <summary>A replay file that cannot be played: the message names the file and what is wrong with it.</summary>
public sealed class ReplayFileException(string file, string problem) : Exception($"replay {file} {problem}")
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}
