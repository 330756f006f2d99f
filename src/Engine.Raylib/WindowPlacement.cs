namespace DigitRun.Engine.Raylib;

/// <summary>Where the window is: its windowed top-left corner and size in screen pixels, and whether it is full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>
    /// The smallest window the interface stays readable in (the smallest text the screens use, 24 units, is then at
    /// least 7 pixels); smaller requests are raised to it.
    /// </summary>
    public const int MinWidth = 360;
    public const int MinHeight = 560;
    /// <summary>The largest side taken as a real window size (anything bigger is damage or a typo).</summary>
    public const int MaxSide = 16384;
    /// <summary>How much of the window must lie on a monitor, each way, for the desktop to show it usably.</summary>
    public const int OnScreenMargin = 64;

    /// <summary>True when at least <see cref="OnScreenMargin"/> pixels each way (or the whole window, if smaller) lie on one of the monitors.</summary>
    public bool IsOnAnyMonitor(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        int needW = Math.Min(OnScreenMargin, Width);
        int needH = Math.Min(OnScreenMargin, Height);
        foreach (var m in monitors)
        {
            long w = Math.Min((long)X + Width, (long)m.X + m.Width) - Math.Max(X, m.X);
            long h = Math.Min((long)Y + Height, (long)m.Y + m.Height) - Math.Max(Y, m.Y);
            if (w >= needW && h >= needH) { return true; }
        }
        return false;
    }

    /// <summary>The stored text form (one JSON object).</summary>
    public string ToText() => Json.Serialize(new Stored { x = X, y = Y, width = Width, height = Height, fullscreen = Fullscreen });

    /// <summary>Reads the stored text form; a damaged text (bad JSON, a missing or impossible size) gives false and the reason.</summary>
    public static bool TryParse(string? text, out WindowPlacement placement, out string error)
    {
        placement = default;
        if (!Json.TryDeserialize<Stored>(text, out var s, out error)) { return false; }
        if (s.width is not (> 0 and <= MaxSide) || s.height is not (> 0 and <= MaxSide))
        {
            error = $"size {s.width}x{s.height} is not a window size";
            return false;
        }
        placement = new WindowPlacement(s.x, s.y, s.width, s.height, s.fullscreen);
        return true;
    }

    private sealed class Stored
    {
        public int x;
        public int y;
        public int width;
        public int height;
        public bool fullscreen;
    }
}
