using System.Numerics;

namespace DigitRun.Engine;

/// <summary>The screen size in pixels the UI lays out for, per engine (a portrait 540×960 until told otherwise).</summary>
public sealed class UiScreen
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>Grows whenever the size changes, so cached layouts know to refresh.</summary>
    public int Version { get; private set; }

    public static UiScreen Of(GameEngine engine) => engine.GetService(static () => new UiScreen());

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) { return; }
        Width = width;
        Height = height;
        Version++;
    }

    public Vector2 Size => new(Width, Height);
}
