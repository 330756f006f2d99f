using System.Collections;
using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.Utils;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>
/// Fetches the remote configuration once per run after analytics reports ready, activates it, announces the
/// outcome once per attempt through <see cref="onFetchComplete"/> (on the main thread), and answers typed reads
/// with the caller's default wherever the service, the cache or the text gives no usable value. Getters never
/// throw. One instance lives for the run; the shared state belongs to the current engine.
/// </summary>
public class FirebaseRemoteConfigHelper : Component
{
    public const string ObjectName = "FirebaseRemoteConfigHelper";
    public const string TempObjectName = "FirebaseRemoteConfigHelper Temp";
    public const string NoInstanceWarning = "No FirebaseRemoteConfigHelper instance found, new instance will be created.";
    public const string NotInitializedMessage = "Firebase Remote has not initialized successfully.";
    public const string FetchDoneMessage = "Fetch async done";
    public const string FetchFailedMessage = "Fetch async failed. Either because Firebase fetch failed or an exception was thrown in callbacks";
    public const string ErrorCode1Event = "FirebaseRCH_Fetch_ErrorCode_1";

    /// <summary>The installation token, empty until obtained.</summary>
    public string firebaseInstanceId = "";
    /// <summary>Whether the local cache is kept and consulted (the scene's instance sets it).</summary>
    public CacheSetting _cacheConfig = CacheSetting.No;
    /// <summary>Debug builds: log a short fingerprint of the installation token (never the token itself).</summary>
    public bool showFirebaseInstanceId;

    private bool _initStarted;

    internal sealed class State
    {
        public FirebaseRemoteConfigHelper? _instance;
        public bool? initSuccess;
        public EventHandler<bool>? onFetchComplete;
        public Task<bool>? fetchInFlight;
        /// <summary>Keys whose value was warned about as unreadable since the last fetch ended: one warning each.</summary>
        public readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);
    }

    internal static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>Raised with (null, success) on the main thread after each fetch attempt. Subscribers stay.</summary>
    public static event EventHandler<bool>? onFetchComplete
    {
        add => S.onFetchComplete += value;
        remove => S.onFetchComplete -= value;
    }

    /// <summary>Unset until the first fetch attempt ends (or analytics reports not ready), then the latest outcome.</summary>
    public static bool? initSuccess => S.initSuccess;

    /// <summary>The fetch and activation under way, if any (tests and tools wait on it; the outcome arrives on the main thread).</summary>
    public static Task? FetchInFlight => S.fetchInFlight;

    /// <summary>The live instance; when there is none, a temporary one without cache is made (with a warning).</summary>
    public static FirebaseRemoteConfigHelper instance
    {
        get
        {
            var s = S;
            if (s._instance is { IsDestroyed: false } live) { return live; }
            Log.Warning(NoInstanceWarning);
            var node = new Node(TempObjectName);
            return node.AddComponent<FirebaseRemoteConfigHelper>();
        }
    }

    /// <summary>Makes the run's instance with the given cache setting (the start scene's object).</summary>
    public static FirebaseRemoteConfigHelper Create(CacheSetting cache, bool showInstallationId = false)
    {
        var node = new Node(ObjectName);
        node.SetActive(false);
        var helper = node.AddComponent<FirebaseRemoteConfigHelper>();
        helper._cacheConfig = cache;
        helper.showFirebaseInstanceId = showInstallationId;
        node.SetActive(true);
        return helper;
    }

    public override void Awake()
    {
        var s = S;
        if (!OnlyInstance.Claim(ref s._instance, this)) { return; }
        Node.DontDestroyOnLoad(Node);
        if (FirebaseManager.FirebaseReady) { StartInit(); }
        else { FirebaseManager.handleOnReady += OnAnalyticsReady; }
        // A check that already answered "not ready" raises nothing more: take its answer now.
        if (FirebaseManager.IsReadySet && !FirebaseManager.FirebaseReady) { OnAnalyticsReady(null, false); }
    }

    public override void OnDestroy()
    {
        var s = S;
        if (s._instance != this) { return; }
        FirebaseManager.handleOnReady -= OnAnalyticsReady;
        s._instance = null;
    }

    private void OnAnalyticsReady(object? sender, bool ready)
    {
        if (ready)
        {
            StartInit();
            return;
        }
        // No fetch happens this run. Waiters are told once, so nothing waits for an answer that never comes.
        var s = S;
        if (_initStarted || s.initSuccess is not null) { return; }
        s.initSuccess = false;
        Announce(false);
    }

    private void StartInit()
    {
        if (_initStarted || IsDestroyed) { return; }
        _initStarted = true;
        FirebaseManager.handleOnReady -= OnAnalyticsReady;
        StartRoutine(Init());
    }

    /// <summary>Token, in-app defaults (none), the cache subscription, then the run's fetch.</summary>
    private IEnumerator Init()
    {
        var token = GetFirebaseInstallationIdAsync();
        yield return token;
        string? obtained = token.IsCompletedSuccessfully ? token.Result : null;
        if (Application.isDebugBuild && obtained is not null)
        {
            Log.Info("Installations token " + Fingerprint(obtained));
            if (showFirebaseInstanceId) { Log.Info("Firebase Installation ID fingerprint: " + Fingerprint(obtained)); }
        }
        if (FirebaseManager.FirebaseReady)
        {
            Log.Info("Firebase ready: " + FirebaseManager.FirebaseReady.ToString(CultureInfo.InvariantCulture));
            Task defaults;
            try { defaults = GetFirebaseInstance().SetDefaultsAsync(new Dictionary<string, object>()); }
            catch (Exception e) { defaults = Task.FromException(e); }
            yield return defaults;
            if (defaults.IsFaulted) { Log.Warning("The in-app defaults could not be registered: " + defaults.Exception!.GetBaseException().Message); }
        }
        if (_cacheConfig == CacheSetting.Yes)
        {
            CacheRemoteConfig.Initialize();
            onFetchComplete += CacheRemoteConfig.OnFetchRemoteConfig;
        }
        FetchData();
    }

    /// <summary>True only after a successful fetch; with <paramref name="logError"/> a false is written as an info line.</summary>
    public static bool HasInitialized(bool logError = false)
    {
        bool ok = S.initSuccess == true;
        if (!ok && logError) { Log.Info(NotInitializedMessage); }
        return ok;
    }

    /// <summary>The service the helper reads (the App's choice).</summary>
    public static IRemoteConfigService GetFirebaseInstance() => RemoteConfigService.Current;

    /// <summary>The service's raw value for the key.</summary>
    public static RemoteConfigValue GetConfig(string key) => GetFirebaseInstance().GetValue(key);

    public static int GetInt(string key, int defaultValue) =>
        Lookup(key, defaultValue, static text => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v is >= int.MinValue and <= int.MaxValue ? (true, (int)v) : (false, 0), "a whole number from -2147483648 to 2147483647");

    public static float GetFloat(string key, float defaultValue) =>
        Lookup(key, defaultValue, static text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && float.IsFinite((float)v) ? (true, (float)v) : (false, 0f), "a finite number");

    public static bool GetBool(string key, bool defaultValue) =>
        Lookup(key, defaultValue, static text => text switch { "true" => (true, true), "false" => (true, false), _ => (false, false) }, "\"true\" or \"false\"");

    public static string GetString(string key, string defaultValue) =>
        Lookup(key, defaultValue, static text => (true, text), "a text");

    /// <summary>
    /// Live value after a successful fetch (a key the template does not define keeps the caller's default), else the
    /// cached text when the cache is on, else the default. A text that does not convert is a warning and the default.
    /// </summary>
    private static T Lookup<T>(string key, T defaultValue, Func<string, (bool ok, T value)> parse, string expected)
    {
        string? text = null;
        string from = "";
        try
        {
            if (HasInitialized(true))
            {
                var live = GetConfig(key);
                if (live.IsDefined) { text = live.StringValue; from = "remote"; }
            }
            else if (instance._cacheConfig == CacheSetting.Yes && CacheRemoteConfig.GetConfig(key) is { } cached)
            {
                text = cached.Data;
                from = "cached";
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Remote config \"{key}\" could not be read ({e.Message}); the default is used");
            return defaultValue;
        }
        if (text is null) { return defaultValue; }
        var (ok, value) = parse(text);
        if (ok) { return value; }
        // Read every stage, a bad value would warn every stage: once per key until the next fetch says it again.
        if (S.warnedKeys.Add(key))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Remote config \"{0}\": the {1} value \"{2}\" is not {3}; the default {4} is used", key, from, text, expected, defaultValue));
        }
        return defaultValue;
    }

    /// <summary>The installation token, or null when analytics is not ready or the service cannot answer.</summary>
    public async Task<string?> GetFirebaseInstallationIdAsync()
    {
        if (!FirebaseManager.FirebaseReady) { return null; }
        Task<string> request;
        try { request = InstallationsService.Current.GetTokenAsync(forceRefresh: false); }
        catch (Exception) { return null; }
        try
        {
            string token = await request.ConfigureAwait(false);
            if (string.IsNullOrEmpty(token)) { return null; }
            // The continuation may run off the main thread; it only stores the text.
            firebaseInstanceId = token;
            return token;
        }
        catch (Exception) { return null; }
    }

    public string GetFirebaseInstallationId()
    {
        HasInitialized(true);
        return firebaseInstanceId;
    }

    /// <summary>
    /// A tester's explicit action in the debug tools: puts the installation id (not the auth token) on the
    /// clipboard so the device can be registered with the service. The copy happens on the main thread.
    /// </summary>
    public static void CopyInstallationIdToClipboard()
    {
        var engine = GameEngine.Current;
        Task<string> request;
        try { request = InstallationsService.Current.GetIdAsync(); }
        catch (Exception e) { Log.Warning("The installation id could not be read: " + e.Message); return; }
        request.ContinueWith(done => engine.Dispatcher.Enqueue(() =>
        {
            if (done.IsCompletedSuccessfully) { Clipboard.SetText(done.Result); Log.Info("Installation id copied to the clipboard"); }
            else { Log.Warning("The installation id could not be read: " + (done.Exception?.GetBaseException().Message ?? "cancelled")); }
        }), TaskScheduler.Default);
    }

    /// <summary>Starts a fetch when analytics is ready and none is under way; otherwise does nothing.</summary>
    public static void FetchData()
    {
        if (!FirebaseManager.FirebaseReady) { return; }
        var s = S;
        if (s.fetchInFlight is { IsCompleted: false }) { Log.Info("A remote config fetch is already under way"); return; }
        instance.StartRoutine(FetchRoutine(s));
    }

    /// <summary>Calls back once the first fetch has ended: at once if it has, else exactly once when it does.</summary>
    public static void CheckAndHandleFetchConfig(EventHandler<bool> callback)
    {
        var s = S;
        if (s.initSuccess is not null)
        {
            Invoke(callback, HasInitialized(true));
            return;
        }
        EventHandler<bool>? once = null;
        once = (sender, success) =>
        {
            S.onFetchComplete -= once;
            callback(sender, success);
        };
        s.onFetchComplete += once;
    }

    private static IEnumerator FetchRoutine(State s)
    {
        Log.Info("Fetching data...");
        var expiration = Application.isDebugBuild ? TimeSpan.Zero : TimeSpan.FromHours(ReleaseCacheExpirationHours());
        var work = FetchAndActivateAsync(GetFirebaseInstance(), expiration);
        s.fetchInFlight = work;
        yield return work;
        if (work.IsCompletedSuccessfully)
        {
            // Whether the activation changed any value does not matter: the fetched values are the active ones.
            Complete(s, true);
            yield break;
        }
        ReportFetchError(work.IsCanceled ? new OperationCanceledException("The remote config fetch or activation was cancelled") : work.Exception!.GetBaseException());
        Complete(s, false);
    }

    private static async Task<bool> FetchAndActivateAsync(IRemoteConfigService service, TimeSpan expiration)
    {
        await service.FetchAsync(expiration).ConfigureAwait(false);
        return await service.ActivateAsync().ConfigureAwait(false);
    }

    private static double ReleaseCacheExpirationHours()
    {
        double hours = PlatformSettings.Current.RemoteConfig.CacheExpirationHours;
        return double.IsFinite(hours) && hours >= 0 ? hours : 12;
    }

    private static void ReportFetchError(Exception error)
    {
        if (error is RemoteConfigException service)
        {
            string formatted = string.Format(CultureInfo.InvariantCulture, "Firebase Error: code {0}, {1}", service.Code, service.Message);
            Log.Warning(formatted);
            if (service.Code == 1)
            {
                string message = service.Message.Length > 100 ? service.Message[..100] : service.Message;
                FirebaseManager.LogEvent(ErrorCode1Event, "message", message);
            }
            else
            {
                FirebaseManager.LogCrashlytics(formatted);
                FirebaseManager.LogException(error, true);
            }
            return;
        }
        FirebaseManager.LogException(error, true);
    }

    private static void Complete(State s, bool success)
    {
        // New values (or a new failure) may mend or break a key: each bad key is warned about again, once.
        s.warnedKeys.Clear();
        if (success)
        {
            Log.Info(FetchDoneMessage);
            s.initSuccess = true;
        }
        else
        {
            Log.Info(FetchFailedMessage);
            s.initSuccess = false;
        }
        Announce(success);
    }

    /// <summary>Each subscriber on its own: one that throws is reported and the others still hear the outcome.</summary>
    private static void Announce(bool success)
    {
        var handlers = S.onFetchComplete;
        if (handlers is null) { return; }
        foreach (var handler in Delegate.EnumerateInvocationList(handlers)) { Invoke(handler, success); }
    }

    private static void Invoke(EventHandler<bool> handler, bool success)
    {
        try { handler(null, success); }
        catch (Exception e) { FirebaseManager.LogException(e, true); }
    }

    /// <summary>A short, one-way fingerprint of a secret, enough to tell two installs apart in a log.</summary>
    internal static string Fingerprint(string secret)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }
}
