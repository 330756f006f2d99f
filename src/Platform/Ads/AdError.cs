namespace DigitRun.Platform.Ads;

/// <summary>A load or show error: a number, a message and, for load errors, a full description.</summary>
public sealed class AdError
{
    public const int CodeInternal = 0;
    public const int CodeInvalidRequest = 1;
    public const int CodeNetwork = 2;
    public const int CodeNoFill = 3;
    public const int CodeTimeout = 4;
    public const int CodeExpired = 5;
    public const int CodeAlreadyUsed = 6;
    public const int CodeShowFailed = 7;

    public int Code { get; }
    public string Domain { get; }
    public string Message { get; }

    public AdError(int code, string message, string domain = "DigitRun Test Ads")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public string GetMessage() => Message;

    /// <summary>Everything known about the error, for logs.</summary>
    public string FullDescription => $"Code: {Code}, Domain: {Domain}, Message: {Message}";

    public override string ToString() => FullDescription;
}
