using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// The bundled DejaVu fonts (regular and bold), loaded once after the window opens at a large size with mipmaps so
/// they stay crisp when drawn smaller. A missing or broken file falls back to raylib's built-in font with one warning.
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
        if (File.Exists(path))
        {
            Font f;
            var utf8 = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (int* cp = codepoints)
            fixed (byte* p = utf8)
            {
                f = LoadFontEx((sbyte*)p, BaseSize, cp, codepoints.Length);
            }
            if (IsFontValid(f))
            {
                GenTextureMipmaps(ref f.Texture);
                SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true);
            }
        }
        Log.Warning($"font {path} could not be loaded; using the built-in font");
        return (GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (_ownRegular) { UnloadFont(Regular); }
        if (_ownBold) { UnloadFont(Bold); }
    }
}
