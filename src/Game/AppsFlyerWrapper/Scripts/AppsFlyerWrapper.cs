using System.Globalization;
using System.Text.RegularExpressions;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.Utils;

namespace Quillmoren.AppsFlyerWrapperNS;

/// <summary>
/// Reports install attribution, game events and ad revenue to the attribution service. Events before
/// <see cref="Initialize"/> are dropped without a word. Numbers become text in the invariant culture, so a
/// comma-decimal machine still sends 1.5. The state belongs to the current engine.
/// </summary>
public class AppsFlyerWrapper : Component, IConversionDataReceiver
{
    public const string REVENUE_PARAM_NAME = "revenue";
    public const string DefaultRevenueEvent = "show_ad";

    private static readonly Regex NamePattern = new(@"^[a-zA-Z]\w+$", RegexOptions.CultureInvariant);

    public bool initializeAutomatically = true;
    /// <summary>The developer key and app id are supplied with the build (platform settings); never logged.</summary>
    public string devKey = "";
    public string appID = "";
    public bool getConversionData;
    public string eventLogOnAppLoseFocus = "in_background";

    private sealed class State
    {
        public bool logAdRevenueAsEvent = true;
        public volatile bool initialized;
        public AppsFlyerWrapper? instance;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static bool logAdRevenueAsEvent { get => S.logAdRevenueAsEvent; set => S.logAdRevenueAsEvent = value; }
    public static bool Initialized => S.initialized;
    public static AppsFlyerWrapper? Instance => S.instance is { IsDestroyed: false } live ? live : null;

    /// <summary>Takes the build's settings (key, app id, receiver, focus event) from the platform settings.</summary>
    public void ApplySettings(AttributionSettings settings)
    {
        devKey = settings.DevKey;
        appID = settings.AppId;
        getConversionData = settings.GetConversionData;
        initializeAutomatically = settings.InitializeAutomatically;
        eventLogOnAppLoseFocus = settings.EventLogOnAppLoseFocus;
    }

    public override void Awake()
    {
        var s = S;
        if (!OnlyInstance.Claim(ref s.instance, this)) { return; }
        Node.DontDestroyOnLoad(Node);
    }

    public override void Start()
    {
        if (S.instance == this && initializeAutomatically) { Initialize(); }
    }

    /// <summary>Starts the service. A second call (automatic start and the boot's call) returns at once.</summary>
    public void Initialize()
    {
        var s = S;
        if (s.initialized) { return; }
        bool debug = Application.isDebugBuild;
        var service = AttributionService.Current;
        service.SetIsDebug(debug);
        service.InitSDK(devKey, appID, getConversionData ? this : null);
        service.SetRevenueModuleDebug(debug);
        service.StartRevenueModule();
        service.StartSDK();
        UninstallMeasurement.ListenToFCMEvent();
        s.initialized = true;
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && !string.IsNullOrEmpty(eventLogOnAppLoseFocus)) { LogEvent(eventLogOnAppLoseFocus); }
    }

    public static void LogEvent(string name) => LogEvent(name, "", "");

    public static void LogEvent(string name, string parameterName, string value)
    {
        if (!S.initialized) { return; }
        CheckEventNameValid(name);
        Send(name, new Dictionary<string, string> { [parameterName ?? ""] = value ?? "" });
    }

    public static void LogEvent(string name, string parameterName, int value) =>
        LogEvent(name, parameterName, value.ToString(CultureInfo.InvariantCulture));

    public static void LogEvent(string name, string parameterName, double value) =>
        LogEvent(name, parameterName, value.ToString(CultureInfo.InvariantCulture));

    public static void LogEvent(string name, Dictionary<string, string> values)
    {
        if (!S.initialized) { return; }
        CheckEventNameValid(name);
        Send(name, values ?? new Dictionary<string, string>());
    }

    /// <summary>
    /// Ad revenue of one paid impression. <paramref name="value"/> is in millionths of the currency unit.
    /// The map repeats neither "af_quantity" nor "af_content_type" (a repeat is a programming error and throws).
    /// </summary>
    public static void TrackRevenueAdmob(double value, string currencyCode, string eventName = "", Dictionary<string, string>? additionalParams = null)
    {
        double revenue = value / 1000000.0;
        string revenueText = RevenueText(revenue);
        TrackRevenue(revenue, revenueText, currencyCode, eventName, additionalParams, "admob_revenue", "admob", MediationNetwork.GoogleAdMob);
        Log.Info("AppsFlyer tracked " + revenueText + " " + currencyCode);
    }

    /// <summary>Ad revenue through the second mediation platform; <paramref name="value"/> is in currency units.</summary>
    public static void TrackRevenueMAX(double value, string currencyCode, string eventName = "", Dictionary<string, string>? additionalParams = null)
    {
        TrackRevenue(value, RevenueText(value), currencyCode, eventName, additionalParams, "max_revenue", "max", MediationNetwork.ApplovinMax);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AppsFlyer tracked {0} {1}", value, currencyCode));
    }

    /// <summary>Seven decimals with a point, whatever the machine's culture.</summary>
    public static string RevenueText(double revenue) => revenue.ToString("0.0000000", CultureInfo.InvariantCulture);

    private static void TrackRevenue(double revenue, string revenueText, string currencyCode, string eventName,
        Dictionary<string, string>? additionalParams, string contentType, string networkName, MediationNetwork mediation)
    {
        var values = new Dictionary<string, string>
        {
            ["af_quantity"] = "1",
            ["af_content_type"] = contentType,
        };
        if (additionalParams is not null)
        {
            foreach (var kv in additionalParams) { values.Add(kv.Key, kv.Value); }
        }
        Guard(service => service.LogAdRevenue(networkName, mediation, revenue, currencyCode ?? "", values));
        if (S.logAdRevenueAsEvent)
        {
            values["af_currency"] = currencyCode ?? "";
            values[REVENUE_PARAM_NAME] = revenueText;
            LogEvent(string.IsNullOrEmpty(eventName) ? DefaultRevenueEvent : eventName, values);
        }
    }

    /// <summary>Debug builds only: the event name against the service's limits; the event is sent all the same.</summary>
    public static bool CheckEventNameValid(string name, string parameterName = "")
    {
        if (!Application.isDebugBuild) { return true; }
        name ??= "";
        if (name.Length > 40)
        {
            Log.Exception(new ArgumentException("Event '" + name + "' with param '" + parameterName + "' exceeds 40 characters"));
            return false;
        }
        if (!NamePattern.IsMatch(name))
        {
            Log.Exception(new ArgumentException("Event '" + name + "' with param '" + parameterName + "' contains invalid characters"));
            return false;
        }
        return true;
    }

    private static void Send(string name, Dictionary<string, string> values) =>
        Guard(service => service.SendEvent(name ?? "", values));

    private static void Guard(Action<IAttributionService> call)
    {
        try { call(AttributionService.Current); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void onConversionDataSuccess(string conversionData)
    {
        AttributionService.Current.Log("didReceiveConversionData", conversionData);
        AttributionData.Parse(conversionData);
    }

    public void onConversionDataFail(string error) => AttributionService.Current.Log("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData)
    {
        AttributionService.Current.Log("onAppOpenAttribution", attributionData);
        AttributionData.Parse(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => AttributionService.Current.Log("onAppOpenAttributionFailure", error);
}
