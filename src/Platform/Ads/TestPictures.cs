/*
 * Paints small RGBA pictures pixel by pixel into a byte array, four bytes per pixel and row after
 * row, and hands each array to Sprite.FromPixels. Icon and Landscape take their colours from the
 * shared palette through the caller's random source, so equal seeds give equal pixels; AdChoices
 * is fixed. Mix blends colour channels and OutsideRounded cuts the icon's corners.
 */
using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>Small pictures made in code for the test native ads: an icon, a landscape and the ad-choices mark.</summary>
internal static class TestPictures
{
    private static readonly (byte r, byte g, byte b)[] Palette =
    {
        (255, 176, 32), (47, 140, 255), (46, 204, 113), (232, 67, 147), (155, 89, 182), (26, 188, 156),
    };

    /// <summary>A rounded square in two colours with a light circle in the middle.</summary>
    public static Sprite Icon(string name, System.Random random)
    {
        const int n = 64;
        var a = Palette[random.Next(Palette.Length)];
        // May pick the same colour as the first draw, which leaves the icon without a gradient.
        var b = Palette[random.Next(Palette.Length)];
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Diagonal blend from 0 at the first pixel to 1 at the last: (63 + 63) / 126 = 1.
                float t = (x + y) / (2f * (n - 1));
                // The half pixel puts the centre at 31.5, between the two middle pixels, so the
                // circle is symmetric.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                bool circle = dx * dx + dy * dy < (n * 0.22f) * (n * 0.22f);
                bool corner = OutsideRounded(x, y, n, n, 12);
                int i = (y * n + x) * 4;
                px[i] = circle ? (byte)255 : Mix(a.r, b.r, t);
                px[i + 1] = circle ? (byte)255 : Mix(a.g, b.g, t);
                px[i + 2] = circle ? (byte)255 : Mix(a.b, b.b, t);
                px[i + 3] = corner ? (byte)0 : (byte)255;
            }
        }
        return Sprite.FromPixels(name, n, n, px);
    }

    /// <summary>A sky, a sun and two hills.</summary>
    public static Sprite Landscape(string name, System.Random random)
    {
        const int w = 160, h = 84;
        var hill = Palette[random.Next(Palette.Length)];
        float phase = (float)random.NextDouble() * 6f;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float sky = y / (float)h;
                byte r = Mix(120, 200, sky), g = Mix(190, 230, sky), bl = 255;
                float sx = x - w * 0.75f, sy = y - h * 0.28f;
                // Sky, sun, back hill and front hill are painted in that order, each overwriting
                // the one before. Row 0 is the top, so a pixel below a ridge has the larger y.
                if (sx * sx + sy * sy < 120) { r = 255; g = 220; bl = 90; }
                float ridge = h * 0.62f + MathF.Sin(x * 0.05f + phase) * 9f;
                if (y > ridge) { r = hill.r; g = hill.g; bl = hill.b; }
                float ridge2 = h * 0.78f + MathF.Sin(x * 0.08f + phase * 2) * 5f;
                if (y > ridge2) { r = (byte)(hill.r * 0.7f); g = (byte)(hill.g * 0.7f); bl = (byte)(hill.b * 0.7f); }
                px[i] = r; px[i + 1] = g; px[i + 2] = bl; px[i + 3] = 255;
            }
        }
        return Sprite.FromPixels(name, w, h, px);
    }

    /// <summary>The small blue mark in the corner of a native ad.</summary>
    public static Sprite AdChoices(string name)
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                // Integer division steps the slanted edges: row 8 is white from x = 3 to 12, row 4
                // only at 9 and 10, and row 3 nowhere.
                bool tri = x >= 3 && x <= 12 && Math.Abs(y - 8) <= (x - 3) / 2 + 1 && x < 12 - Math.Abs(y - 8) / 2 + 1;
                px[i] = tri ? (byte)255 : (byte)0; px[i + 1] = tri ? (byte)255 : (byte)160; px[i + 2] = 255; px[i + 3] = 230;
            }
        }
        return Sprite.FromPixels(name, n, n, px);
    }

    /// <summary>
    /// Clamping t keeps the result between a and b, so the cast cannot overflow; fractions are cut
    /// off.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * Math.Clamp(t, 0f, 1f));

    private static bool OutsideRounded(int x, int y, int w, int h, int r)
    {
        // Moves the point to the nearest corner's arc centre; along the straight sides one
        // distance is zero, so nothing is cut. With size 64 and radius 12, pixel (0, 0) gives 144
        // + 144 > 144 and is outside, while (0, 12) gives 144 and stays.
        int cx = x < r ? r : x >= w - r ? w - r - 1 : x;
        int cy = y < r ? r : y >= h - r ? h - r - 1 : y;
        int dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy > r * r;
    }
}
