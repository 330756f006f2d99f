/// <summary>
/// One look as written in the shop file ("Shop/Looks"): colours as "#RRGGBB" texts, the price in coins. Everything
/// is checked by <see cref="LookCatalog"/> before the shop offers it.
/// </summary>
public class LookEntry
{
    public string id = "";
    public string name = "";
    public int price;
    /// <summary>A <see cref="LookStyle"/> name, in lower case: "solid", "metal", "glass", "neon", "stripes", "gradient".</summary>
    public string style = "";
    /// <summary>The body colour (the top colour of a gradient).</summary>
    public string body = "";
    /// <summary>The rim drawn round every digit.</summary>
    public string rim = "";
    public float rimWidth = 3f;
    /// <summary>The second colour of stripes and gradients; unused by the other styles.</summary>
    public string second = "";
    /// <summary>Light the body gives off itself (keeps it bright in shade); empty for none.</summary>
    public string glow = "";
    /// <summary>Opacity of a glass body, 0.15..0.9.</summary>
    public float alpha = 1f;
    /// <summary>The colour of a trail of sparks left behind while running; empty for none.</summary>
    public string trail = "";
}

/// <summary>The shop file: the looks in the order the shop shows them.</summary>
public class LookFile
{
    public List<LookEntry> looks = new();
}
