namespace DigitRun.Engine;

/// <summary>Per-engine screen size in pixels and dots per inch, behind <see cref="Screen"/>.</summary>
public sealed class ScreenState
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static ScreenState Current => GameEngine.Current.GetService(static () => new ScreenState());

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public float Dpi { get; set; } = 96f;
}

/// <summary>The window's size (a portrait 540×960 headless).</summary>
public static class Screen
{
    public static int width => ScreenState.Current.Width;
    public static int height => ScreenState.Current.Height;
    public static float dpi => ScreenState.Current.Dpi;
}
