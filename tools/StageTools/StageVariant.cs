namespace DigitRun.StageTools;

/// <summary>
/// One data set's character. The default set is the reference curve; set 1 is gentler (shorter roads, fewer and
/// later hazards, faster growth, weaker bosses) and set 2 harsher (longer roads, more and earlier hazards,
/// slower growth, bosses close to the value a good run reaches). <see cref="TakeShare"/> caps a number meant to be
/// taken at that share of the value a good run holds there: the smaller, the more pickups a run may miss.
/// </summary>
public sealed record StageVariant(
    int DataId,
    string Name,
    int Seed,
    float LengthFactor,
    float HazardFactor,
    float GrowthFactor,
    float BossFactor,
    int UnlockShift,
    double TakeShare)
{
    public static readonly StageVariant[] All =
    {
        new(0, "default", 1001, 1.00f, 1.00f, 1.00f, 0.75f, 0, 0.6),
        new(1, "gentler", 2002, 0.85f, 0.60f, 1.20f, 0.55f, 3, 0.6),
        new(2, "harsher", 3003, 1.15f, 1.45f, 0.85f, 0.95f, -2, 0.6),
    };
}
