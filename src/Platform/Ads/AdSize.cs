namespace DigitRun.Platform.Ads;

/// <summary>A banner size in density-independent units (360 across a phone-shaped window).</summary>
public sealed class AdSize
{
    public static readonly AdSize Banner = new(320, 50, "Banner");
    public static readonly AdSize MediumRectangle = new(300, 250, "Medium rectangle");

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    public bool Adaptive { get; }

    private AdSize(int width, int height, string name, bool adaptive = false)
    {
        Width = width;
        Height = height;
        Name = name;
        Adaptive = adaptive;
    }

    /// <summary>An anchored adaptive banner for the given width: taller on wider screens, from 50 to 90.</summary>
    public static AdSize GetAnchoredAdaptive(int width)
    {
        int w = Math.Max(1, width);
        int h = Math.Clamp((int)MathF.Round(w * 0.15f), 50, 90);
        return new AdSize(w, h, "Adaptive banner", adaptive: true);
    }

    /// <summary>The full-width adaptive size for the current window: a strip 50 to 90 density-independent pixels high.</summary>
    public static AdSize FullWidthAdaptive()
    {
        float pxPerDp = Math.Max(1f, DigitRun.Engine.Screen.dpi / 160f);
        int widthDp = Math.Max(1, (int)(DigitRun.Engine.Screen.width / pxPerDp));
        return GetAnchoredAdaptive(widthDp);
    }

    /// <summary>Height in pixels of an adaptive strip across a window this many pixels wide.</summary>
    public static float AdaptiveHeightPixels(int windowWidthPx, float dpi)
    {
        float pxPerDp = Math.Max(1f, dpi / 160f);
        float widthDp = Math.Max(1f, windowWidthPx / pxPerDp);
        return Math.Clamp(MathF.Round(widthDp * 0.15f), 50f, 90f) * pxPerDp;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>Where a banner view sits; the numbers match the game's banner positions.</summary>
public enum AdViewPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }
