using DigitRun.Engine;

/// <summary>Marks a damage zone: the player loses <see cref="damagePerSec"/> of its value on every damage tick inside it.</summary>
public class DamageOnTouch : Component
{
    public int damagePerSec = 2;

    public int DamagePerSec => damagePerSec;
}
