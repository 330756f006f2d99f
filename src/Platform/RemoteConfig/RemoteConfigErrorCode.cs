namespace DigitRun.Platform;

/// <summary>The numeric codes of failed fetches.</summary>
public enum RemoteConfigErrorCode
{
    Unknown = 0,
    /// <summary>The server could not be reached (refused, no route, no such host).</summary>
    Unreachable = 1,
    /// <summary>The server took longer than the configured time-out to answer.</summary>
    Timeout = 2,
    /// <summary>The server answered with an HTTP error status.</summary>
    ServerError = 3,
    /// <summary>The answer or the template file is not a JSON object of key/value members.</summary>
    BadTemplate = 4,
    /// <summary>No template file and no URL to fetch from.</summary>
    NoTemplate = 5,
}
