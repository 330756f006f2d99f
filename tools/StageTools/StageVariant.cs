namespace DigitRun.StageTools;

/// <summary>
/// One data set's character. The default set is the reference curve; set 1 is gentler (shorter roads, fewer and
/// later hazards, faster growth, weaker bosses) and set 2 harsher (longer roads, more and earlier hazards,
/// slower growth, bosses close to the value a good run reaches). A number meant to be taken is at most a share of the
/// value a good run holds there, from <see cref="TakeShareFirst"/> at stage 1 to <see cref="TakeShareLast"/> at the
/// last: the smaller, the more pickups a run may miss and still take the next one.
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
    double TakeShareFirst,
    double TakeShareLast)
{
    public static readonly StageVariant[] All =
    {
        new(0, "default", 1001, 1.00f, 1.00f, 1.00f, 0.75f, 0, 0.35, 0.6),
        new(1, "gentler", 2002, 0.85f, 0.80f, 1.20f, 0.55f, 3, 0.35, 0.5),
        new(2, "harsher", 3003, 1.15f, 1.45f, 0.85f, 0.95f, -2, 0.35, 0.7),
    };
}
