namespace DigitRun.Platform;

/// <summary>The remote configuration service's own error: a numeric code and a message.</summary>
public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(RemoteConfigErrorCode code, string message, Exception? inner = null)
        : base(message, inner)
    {
        ErrorCode = code;
    }

    public RemoteConfigErrorCode ErrorCode { get; }

    public int Code => (int)ErrorCode;
}
