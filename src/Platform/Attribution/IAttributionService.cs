namespace DigitRun.Platform;

/// <summary>The mediation platform an ad revenue report comes through.</summary>
public enum MediationNetwork
{
    GoogleAdMob = 0,
    ApplovinMax = 1,
}

/// <summary>Receives conversion and deep-link data; the service calls it on the main thread.</summary>
public interface IConversionDataReceiver
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>The attribution service and its ad-revenue module as the wrapper sees them. Calls never throw.</summary>
public interface IAttributionService
{
    void SetIsDebug(bool on);
    /// <summary>Set-up with the build's key and app id; the receiver, if any, gets conversion data after the start.</summary>
    void InitSDK(string devKey, string appId, IConversionDataReceiver? receiver);
    void StartSDK();
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
    void SetRevenueModuleDebug(bool on);
    void StartRevenueModule();
    void LogAdRevenue(string networkName, MediationNetwork mediation, double revenue, string currencyCode, IReadOnlyDictionary<string, string> values);
    /// <summary>The push registration token, for uninstall measurement.</summary>
    void UpdateServerUninstallToken(string token);
    /// <summary>The service's own log function (conversion data and its errors).</summary>
    void Log(string label, string text);
}
