/*
 * Raises both events on the caller's thread, before IssueToken or SendTestMessage returns.
 * Subscribing triggers no call and no token is remembered, so a handler added after IssueToken
 * hears nothing until the next one.
 */
namespace DigitRun.Platform;

/// <summary>Push messaging for tests: the test hands out the token and messages, which arrive synchronously.</summary>
public sealed class RecordingMessagingService : IMessagingService
{
    private EventHandler<TokenReceivedEventArgs>? _token;
    private EventHandler<MessageReceivedEventArgs>? _message;

    /// <summary>
    /// The delegate is null without subscribers, hence the 0; a handler added twice counts twice.
    /// </summary>
    public int TokenSubscribers => _token?.GetInvocationList().Length ?? 0;
    public int MessageSubscribers => _message?.GetInvocationList().Length ?? 0;

    public event EventHandler<TokenReceivedEventArgs> TokenReceived { add => _token += value; remove => _token -= value; }
    public event EventHandler<MessageReceivedEventArgs> MessageReceived { add => _message += value; remove => _message -= value; }

    public void IssueToken(string token) => _token?.Invoke(this, new TokenReceivedEventArgs(token));

    public void SendTestMessage(string body) => _message?.Invoke(this, new MessageReceivedEventArgs("test-sender", body));
}
