/// <summary>Sound and vibration names.</summary>
public static class Const_Sound
{
    public const string Bounce = "Bounce";
    public const string Decrease = "Decrease";
    public const string HitWall = "Hitwall";
    public const string WinSound = "WinSound";
    public const string LoseSound = "LoseSound";
    public const string Click = "Click";
    public const string Break = "Break";
    public const string Saw = "Saw";
    public const string Pad = "Pad";
    public const string Jump = "Jump";
    public const string Coin = "Coin";
    /// <summary>The music loop.</summary>
    public const string Music = "Music";
    /// <summary>Settings-store key (int): 1 = vibration on, the default. Read and written only by <see cref="GameAudio"/>.</summary>
    public const string Vibration_Setting = "vibration_setting";
}
