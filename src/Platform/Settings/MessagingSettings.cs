namespace DigitRun.Platform;

/// <summary>The push-messaging stand-in.</summary>
public sealed record MessagingSettings
{
    /// <summary>The sender named on test messages (a project number supplied with the build).</summary>
    public string SenderId { get; init; } = "";
    /// <summary>Delay before the stand-in announces the install's registration token.</summary>
    public int TokenDelayMilliseconds { get; init; } = 100;
}
