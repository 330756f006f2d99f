namespace DigitRun.Platform;

/// <summary>One active value: its text form and where it came from. Typed conversions are the caller's.</summary>
public readonly record struct RemoteConfigValue(string StringValue, ValueSource Source)
{
    public static readonly RemoteConfigValue Static = new("", ValueSource.StaticValue);

    public bool IsDefined => Source != ValueSource.StaticValue;
}
