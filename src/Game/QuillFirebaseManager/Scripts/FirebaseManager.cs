using System.Text.RegularExpressions;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.Utils;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>
/// The one way the game reports to analytics and crash reporting. The dependency check starts when the
/// instance is created; its outcome is <see cref="FirebaseReady"/> and the <see cref="handleOnReady"/> event,
/// raised on the main thread. Every logging call passes the readiness gate, so callers never test readiness
/// themselves. Debug builds check names and values against the service's limits and still send the event.
/// The state belongs to the current engine.
/// </summary>
public class FirebaseManager : Component
{
    public const string ResourceName = "FirebaseManager";
    public const string NotReadyMessage = "Firebase not ready";
    public const string ReadyNotSetMessage = "Firebase ready hasn't been set. Check if a firebase instance existed.";
    public const string ScreenViewEvent = "screen_view";
    public const string ScreenNameParameter = "screen_name";
    public const string ScreenClassParameter = "screen_class";

    private static readonly Regex NamePattern = new(@"^[a-zA-Z]\w+$", RegexOptions.CultureInvariant);

    /// <summary>In debug builds, echo every logged event to the console.</summary>
    public bool logConsolePlayerDebug;

    /// <summary>Per-engine shared state. The readiness fields are written where the dependency status arrives.</summary>
    internal sealed class State
    {
        public FirebaseManager? _instance;
        public volatile object? app;
        // 0 unset, 1 true, 2 false: one field, so a reader on another thread sees either unset or the answer.
        public volatile int firebaseReady;
        public volatile bool hasReportedReadyError;
        public bool isDebugBuild;
        public EventHandler<bool>? handleOnReady;
        public int checkGeneration;
    }

    internal static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>Raised with (null, ready) on the main thread when a dependency check finishes. Subscribers stay.</summary>
    public static event EventHandler<bool>? handleOnReady
    {
        add => S.handleOnReady += value;
        remove => S.handleOnReady -= value;
    }

    /// <summary>The live instance; created from the "FirebaseManager" resource when there is none.</summary>
    public static FirebaseManager? instance
    {
        get
        {
            var s = S;
            if (s._instance is { IsDestroyed: false } live) { return live; }
            var template = Resources.Load<Node>(ResourceName);
            var component = template?.GetComponent<FirebaseManager>();
            if (template is null || component is null)
            {
                Log.Warning("FirebaseManager not found in Resources. Please import Firebase Manager's extra files.");
                return null;
            }
            var node = Node.Instantiate(template);
            node.name = ResourceName;
            s._instance = node.GetComponent<FirebaseManager>();
            return s._instance;
        }
    }

    /// <summary>Readiness; false while the check has not finished.</summary>
    public static bool FirebaseReady => S.firebaseReady == 1;

    /// <summary>Whether the current check has finished (readiness is set).</summary>
    public static bool IsReadySet => S.firebaseReady != 0;

    public static bool isDebugBuild => S.isDebugBuild;

    public override void Awake()
    {
        var s = S;
        s.isDebugBuild = Application.isDebugBuild;
        if (!OnlyInstance.Claim(ref s._instance, this)) { return; }
        Node.DontDestroyOnLoad(Node);
        CheckDependenciesAsync(s);
    }

    /// <summary>Calls back at once when readiness is known; otherwise when the check finishes.</summary>
    public static void CheckWaitForReady(EventHandler<bool> callback)
    {
        var s = S;
        if (s.firebaseReady != 0) { callback(null, s.firebaseReady == 1); }
        else { s.handleOnReady += callback; }
    }

    /// <summary>Runs the dependency check again.</summary>
    public static void CheckGooglePlayService() => CheckDependenciesAsync(S);

    /// <summary>
    /// Asks the service, takes the answer where it arrives, then raises the ready event on the main thread.
    /// A check that faults counts as unusable: readiness false and the event raised, so no waiter hangs.
    /// </summary>
    private static void CheckDependenciesAsync(State s)
    {
        var engine = GameEngine.Current;
        var service = AnalyticsService.Current;
        int generation = Interlocked.Increment(ref s.checkGeneration);
        Task<DependencyStatus> check;
        try { check = service.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }

        check.ContinueWith(done =>
        {
            string? error = null;
            if (done.IsCompletedSuccessfully && done.Result == DependencyStatus.Available)
            {
                s.app = service;
                s.firebaseReady = 1;
            }
            else
            {
                string reason = done.IsCompletedSuccessfully ? done.Result.ToString()
                    : done.IsCanceled ? "check cancelled"
                    : (done.Exception?.GetBaseException().Message ?? "check failed");
                error = "Could not resolve all Firebase dependencies: " + reason;
                s.firebaseReady = 2;
            }
            engine.Dispatcher.Enqueue(() =>
            {
                if (error is not null) { Log.Error(error); }
                // An older check that answers after a newer one started announces nothing.
                if (generation != Volatile.Read(ref s.checkGeneration)) { return; }
                RaiseReady(s);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void RaiseReady(State s)
    {
        var handlers = s.handleOnReady;
        if (handlers is null) { return; }
        bool ready = s.firebaseReady == 1;
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            // One subscriber that throws must not keep the others waiting.
            try { d(null, ready); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The readiness gate of every service call: reports an unfinished check once per run.</summary>
    internal static bool CheckInit()
    {
        var s = S;
        if (s.firebaseReady == 0 && !s.hasReportedReadyError)
        {
            s.hasReportedReadyError = true;
            Log.Error(ReadyNotSetMessage);
        }
        return s.firebaseReady == 1;
    }

    public static void LogEvent(string name)
    {
        CheckEventNameValid(name, "", "");
        LogConsole<string?>(name, "", null);
        if (!CheckInit()) { Log.Info(NotReadyMessage); return; }
        Send(name, ReadOnlySpan<Parameter>.Empty);
    }

    public static void LogEvent(string name, string parameterName, string value)
    {
        CheckEventNameValid(name, parameterName, value);
        LogConsole(name, parameterName, value);
        if (!CheckInit()) { Log.Info(NotReadyMessage); return; }
        var p = new Parameter(parameterName, value);
        Send(name, new ReadOnlySpan<Parameter>(in p));
    }

    public static void LogEvent(string name, string parameterName, int value)
    {
        CheckEventNameValid(name, parameterName, "");
        LogConsole(name, parameterName, value);
        if (!CheckInit()) { return; }
        var p = new Parameter(parameterName, (long)value);
        Send(name, new ReadOnlySpan<Parameter>(in p));
    }

    public static void LogEvent(string name, string parameterName, double value)
    {
        CheckEventNameValid(name, parameterName, "");
        LogConsole(name, parameterName, value);
        if (!CheckInit()) { return; }
        var p = new Parameter(parameterName, value);
        Send(name, new ReadOnlySpan<Parameter>(in p));
    }

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        CheckEventNameValid(name, "", "");
        if (!CheckInit()) { Log.Info(NotReadyMessage); return; }
        Send(name, parameters ?? Array.Empty<Parameter>());
    }

    public static void LogGameEvent(string parameterName, string value) => LogEvent("game_event_release", parameterName, value);

    public static void LogScreenView(string screenName, string screenClass)
    {
        if (!CheckInit()) { Log.Info(NotReadyMessage); return; }
        var two = new ScreenViewParameters();
        two[0] = new Parameter(ScreenNameParameter, screenName ?? "");
        two[1] = new Parameter(ScreenClassParameter, screenClass ?? "");
        Send(ScreenViewEvent, two);
        LogConsole(ScreenViewEvent, ScreenNameParameter, screenName);
    }

    public static void SetUserProperties(string propertyName, string value)
    {
        if (!CheckInit()) { return; }
        Guard(service => service.SetUserProperty(propertyName ?? "", value ?? ""));
    }

    public static void SetCustomKey(string key, string value)
    {
        if (!CheckInit()) { return; }
        Guard(service => service.SetCustomKey(key ?? "", value ?? ""));
    }

    public static void LogCrashlytics(string message)
    {
        if (!CheckInit()) { return; }
        Guard(service => service.Log(message ?? ""));
    }

    public static void LogException(Exception exception, bool logToConsole = false)
    {
        if (CheckInit()) { Guard(service => service.RecordException(exception)); }
        if (logToConsole) { Log.Exception(exception); }
    }

    /// <summary>
    /// Debug builds only: names of at most 40 characters, text values of at most 100, names matching the
    /// service's pattern. Each violation is a non-fatal report; the event is sent all the same.
    /// </summary>
    public static bool CheckEventNameValid(string eventName, string parameterName, string value)
    {
        if (!S.isDebugBuild) { return true; }
        eventName ??= "";
        parameterName ??= "";
        value ??= "";
        bool result = true;
        if (eventName.Length > 40 || (parameterName.Length > 0 && parameterName.Length > 40))
        {
            LogException(new ArgumentException("Event '" + eventName + "', '" + parameterName + "' name exceeds 40 characters"), true);
            result = false;
        }
        if (value.Length > 0 && value.Length > 100)
        {
            LogException(new ArgumentException("Event '" + eventName + "', '" + parameterName + "', param value '" + value + "' exceeds 100 characters"), true);
            result = false;
        }
        if (!NamePattern.IsMatch(eventName) || (parameterName.Length > 0 && !NamePattern.IsMatch(parameterName)))
        {
            LogException(new ArgumentException("Event '" + eventName + "' with param '" + parameterName + "' contains invalid characters"), true);
            return false;
        }
        return result;
    }

    private static void LogConsole<T>(string name, string parameterName, T value)
    {
        var s = S;
        if (!s.isDebugBuild) { return; }
        var live = instance;
        if (live is null || !live.logConsolePlayerDebug) { return; }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "<color=yellow>firebase log:</color> {0}, {1}, {2}", name, parameterName, value));
    }

    private static void Send(string name, ReadOnlySpan<Parameter> parameters)
    {
        try
        {
            AnalyticsService.Current.LogEvent(name ?? "", parameters);
            AnalyticsEventFeed.Publish(name ?? "", parameters);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Guard(Action<IAnalyticsService> call)
    {
        try { call(AnalyticsService.Current); }
        catch (Exception e) { Log.Exception(e); }
    }

    [System.Runtime.CompilerServices.InlineArray(2)]
    private struct ScreenViewParameters
    {
        private Parameter _first;
    }
}
