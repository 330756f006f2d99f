using DigitRun.Engine;

/// <summary>A checked look of the shop: what it costs and how it dresses the digits.</summary>
public sealed class Look
{
    public Look(string id, string name, int price, LookStyle style, Color body, Color rim, float rimWidth, Color second, Color glow, float alpha, Color? trail)
    {
        Id = id;
        Name = name;
        Price = price;
        Style = style;
        Body = body;
        Rim = rim;
        RimWidth = rimWidth;
        Second = second;
        Glow = glow;
        Alpha = alpha;
        Trail = trail;
    }

    public string Id { get; }
    public string Name { get; }
    public int Price { get; }
    public LookStyle Style { get; }
    public Color Body { get; }
    public Color Rim { get; }
    public float RimWidth { get; }
    public Color Second { get; }
    public Color Glow { get; }
    public float Alpha { get; }
    public Color? Trail { get; }

    /// <summary>The look every player owns from the start: a warm white body with a gold rim, the runner's look before the shop.</summary>
    public static Look Classic { get; } = new(LookCatalog.ClassicId, "Classic", 0, LookStyle.Solid,
        DigitAssets.PlayerBody, DigitAssets.PlayerOutline, DigitAssets.PLAYER_OUTLINE_WIDTH, Color.white, Color.black, 1f, null);
}
