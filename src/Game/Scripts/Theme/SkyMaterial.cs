using DigitRun.Engine;

/// <summary>A sky: the gradient from the top of the screen to the horizon.</summary>
public sealed class SkyMaterial
{
    public Color top = Color.FromHex("#3D9BF0");
    public Color bottom = Color.FromHex("#A9DDFB");
}
