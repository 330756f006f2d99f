/*
 * Decodes a PNG file into one flat RGBA array that tests can probe by pixel or by area. Read walks
 * the chunks, joins the IDAT data, inflates it, then undoes each row's filter through Unfilter and
 * widens RGB to RGBA. Rows have to be decoded from the top down, because a row's filter may refer
 * to the row above. The indexer, Count and DistinctColours all read the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DigitRun.App.Tests;

/// <summary>A minimal PNG reader for the window's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>Pixels as RGBA, row by row from the top.</summary>
    public byte[] Rgba { get; private init; } = Array.Empty<byte>();

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // x must stay below Width: on any row but the last, x == Width lands on the first
            // pixel of the next row instead of throwing.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>How many pixels of the rectangle [x0, x1) × [y0, y1) match, looking at every step-th pixel of every step-th row.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match, int step = 1)
    {
        // The result counts sampled pixels, not area: step 2 over a 10 by 10 rectangle looks at
        // 25. An empty rectangle gives 0, and step must be positive or the loops never advance.
        int n = 0;
        for (int y = y0; y < y1; y += step)
        {
            for (int x = x0; x < x1; x += step)
            {
                var (r, g, b, _) = this[x, y];
                if (match(r, g, b)) { n++; }
            }
        }
        return n;
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) { throw new InvalidDataException("not a PNG file"); }
        int width = 0, height = 0, channels = 0;
        // One zlib stream may be split across several IDAT chunks at any byte, so the pieces are
        // joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colorType != 2 && colorType != 6)) { throw new NotSupportedException($"PNG depth {depth}, colour type {colorType}, interlace {interlace}"); }
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") { idat.Write(data); }
            else if (type == "IEND") { break; }
            // Besides its data a chunk holds 4 bytes each of length, type and CRC. A 13-byte IHDR
            // at 8 therefore puts the next chunk at 33.
            pos += 12 + length;
        }
        if (channels == 0) { throw new InvalidDataException("PNG without a header"); }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte: an RGB image 2 pixels wide has a stride of 6
        // and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = width, Height = height, Rgba = rgba };
    }

    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            // The same channel's byte to the left, above, and above left. cur is decoded in place
            // from left to right, so cur[i - bpp] is already a final value. The byte casts below
            // wrap on purpose: 250 + 10 gives 4.
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + (a + b) / 2),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"PNG filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 15
        // the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three colour bytes into one int as the key; alpha is left out, so pixels
        // differing only in alpha count once.
        for (int i = 0; i < Rgba.Length; i += 4) { set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]); }
        return set.Count;
    }
}
