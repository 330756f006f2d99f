namespace DigitRun.Platform;

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) { Token = token; }
    public string Token { get; }
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(string from, string body)
    {
        From = from;
        Body = body;
    }

    public string From { get; }
    public string Body { get; }
}

/// <summary>
/// The push-messaging service. A new token subscriber is told the install's registration token once it is
/// known; notifications are delivered on the main thread.
/// </summary>
public interface IMessagingService
{
    event EventHandler<TokenReceivedEventArgs> TokenReceived;
    event EventHandler<MessageReceivedEventArgs> MessageReceived;
    /// <summary>Delivers a message from the build's sender to this device (a tester's action).</summary>
    void SendTestMessage(string body);
}
