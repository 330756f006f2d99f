namespace DigitRun.Engine.Raylib;

/// <summary>Where the window is: its windowed top-left corner and size in screen pixels, and whether it is full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);
