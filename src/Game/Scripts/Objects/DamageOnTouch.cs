using System.Globalization;
using DigitRun.Engine;

/// <summary>
/// Marks a damage zone: the player loses <see cref="damagePerSec"/> of its value on every damage tick inside it. Its
/// cost label shows that loss ("-2") so the zone reads as a price, not as a deadly obstacle.
/// </summary>
public class DamageOnTouch : Component
{
    public int damagePerSec = 2;
    public VoxelLabel? costLabel;

    public int DamagePerSec => damagePerSec;

    public override void Start()
    {
        if (costLabel is not null) { costLabel.text = "-" + damagePerSec.ToString(CultureInfo.InvariantCulture); }
    }
}
