using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// The bundled DejaVu fonts (regular and bold), loaded once after the window opens at a large size with mipmaps so
/// they stay crisp when drawn smaller. A missing or broken file falls back to raylib's built-in font with one warning naming the file.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    public const int BaseSize = 72;
    private bool _ownRegular, _ownBold;
    public Font Regular;
    public Font Bold;

    public UiFonts(string contentRoot)
    {
        var codepoints = Codepoints();
        (Regular, _ownRegular) = Load(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"), codepoints);
        (Bold, _ownBold) = Load(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"), codepoints);
    }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) { list.Add(c); }
        for (int c = 160; c <= 255; c++) { list.Add(c); }
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    private static (Font font, bool owned) Load(string path, int[] codepoints)
    {
        var problem = WhyUnusable(path);
        if (problem is null)
        {
            Font f;
            var utf8 = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (int* cp = codepoints)
            fixed (byte* p = utf8)
            {
                f = LoadFontEx((sbyte*)p, BaseSize, cp, codepoints.Length);
            }
            // raylib answers a file it cannot read with its own built-in font rather than an invalid one; that one is
            // neither ours to unload nor the font asked for.
            if (IsFontValid(f) && f.Texture.Id != GetFontDefault().Texture.Id)
            {
                GenTextureMipmaps(ref f.Texture);
                SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true);
            }
            problem = "its glyphs could not be read";
        }
        Log.Warning($"font {path} could not be loaded ({problem}); using the built-in font");
        return (GetFontDefault(), false);
    }

    /// <summary>
    /// Why the file is no font raylib can load (missing, unreadable, not TrueType/OpenType, or damaged), or null.
    /// The font parser behind raylib trusts its input and can crash the process on a damaged file, so the table
    /// directory is checked first: every table inside the file, the tables a font needs present, and each table's
    /// checksum right (random damage anywhere in a table breaks it).
    /// </summary>
    internal static string? WhyUnusable(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return "the file is missing"; }
        catch (DirectoryNotFoundException) { return "the file is missing"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        if (data.Length < 12) { return "the file is too short to be a font"; }
        uint tag = U32(data, 0);
        // TrueType (0x00010000 or "true") and OpenType with CFF ("OTTO"); a collection ("ttcf") points at its first font.
        int start = 0;
        if (tag == 0x74746366)
        {
            if (data.Length < 16) { return "the font collection is too short"; }
            long first = U32(data, 12);
            if (first > data.Length - 12) { return "the font collection points outside the file"; }
            start = (int)first;
            tag = U32(data, start);
        }
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) { return "not a TrueType or OpenType file"; }
        int tables = data[start + 4] << 8 | data[start + 5];
        if (tables == 0 || start + 12 + 16L * tables > data.Length) { return "its table directory is damaged"; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            int record = start + 12 + 16 * i;
            var name = System.Text.Encoding.ASCII.GetString(data, record, 4);
            uint checksum = U32(data, record + 4);
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            if (offset + length > data.Length) { return $"its table \"{name}\" lies outside the file"; }
            if (TableChecksum(data, (int)offset, (int)length, name == "head") != checksum) { return $"its table \"{name}\" is damaged (checksum)"; }
            seen.Add(name);
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
        {
            if (!seen.Contains(needed)) { return $"it has no \"{needed}\" table"; }
        }
        if (!(seen.Contains("glyf") && seen.Contains("loca")) && !seen.Contains("CFF ")) { return "it has no glyph outlines"; }
        return null;
    }

    private static uint U32(byte[] d, int i) => (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);

    /// <summary>The sum of the table's big-endian 32-bit words (zero padded); the head table counts its
    /// checkSumAdjustment field (bytes 8..11) as zero.</summary>
    private static uint TableChecksum(byte[] d, int offset, int length, bool isHead)
    {
        uint sum = 0;
        for (int i = 0; i < length; i += 4)
        {
            uint word = 0;
            for (int b = 0; b < 4; b++)
            {
                word <<= 8;
                bool skip = isHead && i == 8;
                if (!skip && i + b < length) { word |= d[offset + i + b]; }
            }
            sum = unchecked(sum + word);
        }
        return sum;
    }

    public void Dispose()
    {
        if (_ownRegular) { UnloadFont(Regular); }
        if (_ownBold) { UnloadFont(Bold); }
    }
}
