/*
 * Awake reacts to analytics readiness, either right away or through handleOnReady, and OnReady
 * then hooks the token and message events of the messaging service. The readiness it was told sits
 * in a per-engine Slot, so it can be read without the component. OnDestroy undoes both kinds of
 * subscription.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.Utils;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>Listens for the push registration token and for messages once analytics is ready, and writes them to the console.</summary>
public sealed class FirebaseCloudMessagingHelper : Component
{
    private sealed class Slot { public bool initSuccess; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    /// <summary>The readiness this component was told.</summary>
    public static bool initSuccess => S.initSuccess;

    /// <summary>
    /// The service the handlers were added to, kept so that OnDestroy removes them from that same
    /// object even if MessagingService.Current differs by then.
    /// </summary>
    private IMessagingService? _subscribed;

    public override void Awake()
    {
        if (FirebaseManager.FirebaseReady) { OnReady(null, true); }
        else { FirebaseManager.handleOnReady += OnReady; }
    }

    private void OnReady(object? sender, bool ready)
    {
        S.initSuccess = ready;
        // A false answer leaves the handler subscribed, so a later true can still hook up; a
        // second true adds no second pair of handlers.
        if (!ready || _subscribed is not null || IsDestroyed) { return; }
        _subscribed = MessagingService.Current;
        _subscribed.TokenReceived += OnTokenReceived;
        _subscribed.MessageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        if (Application.isDebugBuild) { Log.Info("Received Registration Token: " + token.Token); }
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs message)
    {
        Log.Info("Received a new message from: " + message.From);
        if (Application.isDebugBuild && Resources.Registry.IsRegistered(ToastMessage.ResourceName))
        {
            ToastMessage.ShowMessage("Push message: " + message.Body, 3f);
        }
    }

    public override void OnDestroy()
    {
        FirebaseManager.handleOnReady -= OnReady;
        if (_subscribed is null) { return; }
        _subscribed.TokenReceived -= OnTokenReceived;
        _subscribed.MessageReceived -= OnMessageReceived;
        _subscribed = null;
    }
}
