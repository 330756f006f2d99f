namespace DigitRun.Platform;

/// <summary>Where an active value came from.</summary>
public enum ValueSource
{
    /// <summary>Nobody defined the key: the value is the empty text.</summary>
    StaticValue = 0,
    /// <summary>An in-app default registered with the service.</summary>
    DefaultValue = 1,
    /// <summary>The fetched template.</summary>
    RemoteValue = 2,
}
