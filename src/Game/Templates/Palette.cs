using DigitRun.Engine;

/// <summary>
/// The colours of the road and its props: a bright, friendly road, cool boosts, and warm reds for anything
/// that hurts, so an obstacle reads as one at a glance.
/// </summary>
public static class Palette
{
    // The road: a soft periwinkle strip that both number looks (mint and red) stand out against, in two
    // shades that alternate every half piece so the road visibly runs past, with pale kerbs along both edges
    // and white lane dashes. The lit top comes out about 1.2 times these values, so they are set a little dark.
    public static readonly Color Road = Color.FromHex("#5F6CB9");
    public static readonly Color RoadAlt = Color.FromHex("#5966B2");
    public static readonly Color RoadSide = Color.FromHex("#434F96");
    public static readonly Color RoadEdge = Color.FromHex("#E4E8FF");
    public static readonly Color RoadDash = Color.FromHex("#B4BDF2");
    public static readonly Color Boost = Color.FromHex("#27D3F5");
    public static readonly Color BoostArrow = Color.FromHex("#E9FBFF");
    public static readonly Color Ramp = Color.FromHex("#FF7A1A");
    public static readonly Color RampStripe = Color.FromHex("#FFFFFF");
    public static readonly Color RampSide = Color.FromHex("#C2410C");
    public static readonly Color Danger = Color.FromHex("#E8283C");
    public static readonly Color DangerDark = Color.FromHex("#7A1020");
    // Damage zones: a deep violet floor inside a bright magenta rim, studded with pale glowing spikes, so it
    // reads as "this hurts" rather than as one more pad.
    public static readonly Color Hazard = Color.FromHex("#6A1B9A");
    public static readonly Color HazardRim = Color.FromHex("#E040FB");
    public static readonly Color HazardGlow = Color.FromHex("#F5B8FF");
    public static readonly Color Metal = Color.FromHex("#9AA3B5");
    public static readonly Color Blocker = Color.FromHex("#F25F5C");
    public static readonly Color BlockerStripe = Color.FromHex("#FFFFFF");
    public static readonly Color Grass = Color.FromHex("#7ED957");
    public static readonly Color Dirt = Color.FromHex("#8B5E3C");
    public static readonly Color Trunk = Color.FromHex("#7A4A2A");
    public static readonly Color Leaves = Color.FromHex("#2FBF71");
    public static readonly Color Stone = Color.FromHex("#A7B0BE");
    public static readonly Color FlagCloth = Color.FromHex("#FF5DA2");
}
