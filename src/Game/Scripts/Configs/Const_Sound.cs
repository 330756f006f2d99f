/// <summary>Sound and vibration names.</summary>
public static class Const_Sound
{
    public const string Bounce = "Bounce";
    public const string Decrease = "Decrease";
    public const string HitWall = "Hitwall";
    public const string WinSound = "WinSound";
    /// <summary>Settings-store key (int): 1 = vibration on, the default.</summary>
    public const string Vibration_Setting = "vibration_setting";
}
