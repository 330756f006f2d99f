using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.Utils;

namespace Quillmoren.Ump;

/// <summary>
/// The consent steps behind static operations: update the consent information, load a form, load and show it when
/// required, show the privacy options. Signals tell the rest of the game when a form shows, closes or fails and
/// when a loading indicator is wanted. The service answers on a worker thread; every answer is handed to the
/// engine's main-thread dispatcher first, so signals and callbacks always run inside the frame loop.
/// One instance lives for the whole run; a later duplicate destroys itself.
/// </summary>
public sealed class UMPManager : Component
{
    public const string ResourcePath = "UMPManager";

    private sealed class State
    {
        public UMPManager? instance;
        public Action<ConsentFormError>? onFormError;
        public Action<bool>? onToggleLoading;
        public OnConsentFormShown? onFormClosed;
        public Action? onFormShown;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static event Action<ConsentFormError>? OnFormError { add => S.onFormError += value; remove => S.onFormError -= value; }
    public static event Action<bool>? OnToggleLoading { add => S.onToggleLoading += value; remove => S.onToggleLoading -= value; }
    public static event OnConsentFormShown? OnFormClosed { add => S.onFormClosed += value; remove => S.onFormClosed -= value; }
    public static event Action? OnFormShown { add => S.onFormShown += value; remove => S.onFormShown -= value; }

    public static UMPManager? instance => S.instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The live instance, made from the "UMPManager" resource when there is none.</summary>
    public static UMPManager Instance
    {
        get
        {
            if (instance is { } live) { return live; }
            Register();
            var template = Resources.Load<Node>(ResourcePath);
            var node = template is null ? new Node(ResourcePath) : Node.Instantiate(template);
            var manager = node.GetComponent<UMPManager>() ?? node.AddComponent<UMPManager>();
            S.instance = manager;
            return manager;
        }
    }

    private static IConsentService Service => ConsentServices.Current;

    public static void Register()
    {
        if (Resources.Registry.IsRegistered(ResourcePath)) { return; }
        Resources.RegisterLazy(ResourcePath, static () =>
        {
            var root = Node.CreateTemplate(ResourcePath);
            root.AddComponent<UMPManager>();
            return root;
        });
    }

    public override void Awake()
    {
        var s = S;
        if (!OnlyInstance.Claim(ref s.instance, this)) { return; }
        Node.DontDestroyOnLoad(Node);
    }

    /// <summary>Asks the service to update the consent information (debug builds add the test devices).</summary>
    public static void InitConsentRequest(OnConsentFormShown? callback)
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        if (Application.isDebugBuild && UMPDebugger.GetSavedDeviceIdDebugList() is { Count: > 0 } devices)
        {
            request.ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = devices };
        }
        var state = S;
        var main = GameEngine.Current.Dispatcher;
        Service.Update(request, error => main.Enqueue(() =>
        {
            if (error is not null) { LogError(error, state); }
            callback?.Invoke(new CallbackData(error));
        }));
    }

    /// <summary>Shows the consent form when the service asks for one; answers when it was closed or failed.</summary>
    public static void LoadAndShowConsentFormIfRequired(OnConsentFormShown? callback)
    {
        var state = S;
        var main = GameEngine.Current.Dispatcher;
        // The service puts a form up only while consent is required; after a failed update (status still unknown)
        // it answers at once without one, and a form never shown is neither announced nor reported as closed.
        bool presents = RequiredToShowForm() && Service.ConsentStatus == ConsentStatus.Required;
        if (presents) { Raise(state.onFormShown); }
        else if (Service.ConsentStatus == ConsentStatus.Unknown) { Log.Info("No consent form: the consent information is not known (its update failed)"); }
        Service.LoadAndShowConsentFormIfRequired(error => main.Enqueue(() => Dismissed(error, callback, state, presents)));
    }

    /// <summary>Shows the privacy-options form, where the person can change an earlier decision.</summary>
    public static void ShowConsentForm(OnConsentFormShown? callback)
    {
        var state = S;
        var main = GameEngine.Current.Dispatcher;
        Raise(state.onFormShown);
        Service.ShowPrivacyOptionsForm(error => main.Enqueue(() => Dismissed(error, callback, state, formShown: true)));
    }

    public static void LoadConsentForm(Action<IConsentForm?, ConsentFormError?>? callback)
    {
        var state = S;
        var main = GameEngine.Current.Dispatcher;
        Service.LoadConsentForm((form, error) => main.Enqueue(() =>
        {
            if (error is not null) { LogError(error, state); }
            callback?.Invoke(form, error);
        }));
    }

    /// <summary>
    /// True when a form must be shown before personalised ads: privacy options required (or not known yet, as on a
    /// first launch before the service was ever asked) and consent not obtained.
    /// </summary>
    public static bool RequiredToShowForm()
    {
        var service = Service;
        return service.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.NotRequired
            && service.ConsentStatus is not (ConsentStatus.Obtained or ConsentStatus.NotRequired);
    }

    public static void LogError(ConsentFormError error) => LogError(error, S);

    internal static void ToggleLoading(bool loading) => Raise(S.onToggleLoading, loading);

    private static void LogError(ConsentFormError error, State state)
    {
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Form error. Code: {0}, message: {1}", error.ErrorCode, error.Message));
        var handlers = state.onFormError;
        if (handlers is null) { return; }
        foreach (Action<ConsentFormError> h in handlers.GetInvocationList())
        {
            try { h(error); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Dismissed(ConsentFormError? error, OnConsentFormShown? callback, State state, bool formShown)
    {
        var data = new CallbackData(error);
        if (error is not null) { LogError(error, state); }
        else if (formShown && state.onFormClosed is { } closed)
        {
            foreach (OnConsentFormShown h in closed.GetInvocationList())
            {
                try { h(data); } catch (Exception e) { Log.Exception(e); }
            }
        }
        callback?.Invoke(data);
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null) { return; }
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) { return; }
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(value); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
