/*
 * Answers each token subscription with a call of its own, and sends test messages to whoever is
 * subscribed at delivery. Adding a TokenReceived handler starts a background task that waits,
 * reads Token and queues the call on the dispatcher; SendTestMessage queues its delivery directly.
 * The handler fields and the cached token share one lock, which is released before handlers run.
 */
using System.Security.Cryptography;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The push-messaging stand-in. The registration token is made once per install and kept in
/// "messaging/token.txt" under the data folder; each new token subscriber is told it on the main thread
/// after a short delay, as the real service answers. Test messages come from the build's sender id.
/// </summary>
public sealed class LocalMessagingService : IMessagingService
{
    public const string FolderName = "messaging";
    public const string TokenFile = "token.txt";

    private readonly string _folder;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly string _senderId;
    private readonly int _delay;
    private readonly object _gate = new();
    private EventHandler<TokenReceivedEventArgs>? _token;
    private EventHandler<MessageReceivedEventArgs>? _message;
    private string? _tokenValue;

    public LocalMessagingService(string dataFolder, MainThreadDispatcher dispatcher, MessagingSettings settings)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _dispatcher = dispatcher;
        _senderId = settings.SenderId;
        // A negative setting becomes zero, which skips the wait; Task.Delay would throw for values
        // below -1.
        _delay = Math.Max(0, settings.TokenDelayMilliseconds);
    }

    /// <summary>The install's token: read from the data folder, or made and stored on first use.</summary>
    public string Token
    {
        get
        {
            // Holding the lock through the file work keeps two first readers from making two
            // different tokens.
            lock (_gate) { return _tokenValue ??= LoadOrCreateToken(); }
        }
    }

    public event EventHandler<TokenReceivedEventArgs> TokenReceived
    {
        add
        {
            lock (_gate) { _token += value; }
            var handler = value;
            Task.Run(async () =>
            {
                if (_delay > 0) { await Task.Delay(_delay).ConfigureAwait(false); }
                var args = new TokenReceivedEventArgs(Token);
                _dispatcher.Enqueue(() =>
                {
                    bool still;
                    // The handler may have been removed during the delay, so the list is checked
                    // again just before the call. Only this handler is called, so earlier
                    // subscribers are not told twice.
                    lock (_gate) { still = _token is not null && Array.IndexOf(_token.GetInvocationList(), handler) >= 0; }
                    if (still) { handler(this, args); }
                });
            });
        }
        remove { lock (_gate) { _token -= value; } }
    }

    public event EventHandler<MessageReceivedEventArgs> MessageReceived
    {
        add { lock (_gate) { _message += value; } }
        remove { lock (_gate) { _message -= value; } }
    }

    public void SendTestMessage(string body)
    {
        var args = new MessageReceivedEventArgs(string.IsNullOrEmpty(_senderId) ? "local-test" : _senderId, body ?? "");
        _dispatcher.Enqueue(() =>
        {
            // Read at delivery, so a handler removed after the send is not called.
            EventHandler<MessageReceivedEventArgs>? handlers;
            lock (_gate) { handlers = _message; }
            handlers?.Invoke(this, args);
        });
    }

    private string LoadOrCreateToken()
    {
        var path = Path.Combine(_folder, TokenFile);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                // A stored text under 16 characters, such as an empty file, counts as no token and
                // is replaced; a generated one has 64 hex digits (32 bytes).
                if (stored.Length >= 16) { return stored; }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(path, token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // This may run on a background thread with the lock held, so the warning is queued;
            // the new token still serves this run from the cached field.
            _dispatcher.Enqueue(() => Engine.Log.Warning($"the push token could not be kept in {_folder} ({e.Message}); a new one is made next launch"));
        }
        return token;
    }
}
