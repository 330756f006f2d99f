namespace DigitRun.Engine;

/// <summary>A set of layers as a bit mask.</summary>
public record struct LayerMask(int value)
{
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public bool Contains(int layer) => (value & (1 << layer)) != 0;
    public static readonly LayerMask Everything = new(~0);

    /// <summary>Mask of the named layers; unknown names are ignored.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) { m |= 1 << l; }
        }
        return new LayerMask(m);
    }
}

/// <summary>The fixed layer names. The game defines its own in the free slots through <see cref="Define"/> at start-up.</summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];
    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a layer. Layer names are a build-time table shared by every engine of the process.</summary>
    public static void Define(int layer, string name) { lock (Names) { Names[layer] = name; } }
    public static int NameToLayer(string name)
    {
        lock (Names) { return Array.IndexOf(Names, name); }
    }
    public static string LayerToName(int layer) { lock (Names) { return Names[layer] ?? ""; } }
}
