namespace DigitRun.Platform;

/// <summary>A failed consent step: the service's numeric code and its message.</summary>
public sealed record ConsentFormError(int ErrorCode, string Message);
