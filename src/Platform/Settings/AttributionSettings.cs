namespace DigitRun.Platform;

/// <summary>The attribution stand-in. The developer key and app id are supplied with the build and never logged.</summary>
public sealed record AttributionSettings
{
    public string DevKey { get; init; } = "";
    public string AppId { get; init; } = "";
    /// <summary>Register the wrapper as the receiver of conversion data.</summary>
    public bool GetConversionData { get; init; }
    /// <summary>Start the service when the wrapper first becomes active (the boot sequence also starts it).</summary>
    public bool InitializeAutomatically { get; init; } = true;
    /// <summary>Event sent each time the window loses focus; empty for none.</summary>
    public string EventLogOnAppLoseFocus { get; init; } = "in_background";
    /// <summary>What the simulated conversion answer is: "success" (organic install data) or "fail" (an error text).</summary>
    public string ConversionOutcome { get; init; } = "success";
    /// <summary>Delay of the simulated conversion answer after the service starts.</summary>
    public int ConversionDelayMilliseconds { get; init; } = 300;
    /// <summary>Append events and revenue reports as JSON lines under the data folder's "attribution/".</summary>
    public bool WriteFiles { get; init; } = true;
}
