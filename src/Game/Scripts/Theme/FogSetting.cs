using DigitRun.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The fog of a theme: on or off, colour, mode, linear start and end, density for the exponential modes.</summary>
public sealed class FogSetting
{
    public bool Enable = true;
    public Color Color = Color.white;
    public FogMode Mode = FogMode.Linear;
    public float Start = 40;
    public float End = 120;
    public float Density = 0.01f;
}
