using DigitRun.Engine;
using DigitRun.Platform;

namespace Quillmoren.Ump;

/// <summary>
/// The consent plugin's two questions. On a phone a platform plugin answers them; on the desktop this bridge answers
/// from the consent service: ads may be shown once the person consented (or no consent is needed), and the consent
/// rules apply in the consent region. A failure to ask gives an unknown answer (null).
/// </summary>
public static class ConsentChecker
{
    private sealed class State
    {
        public IConsentService? _pluginInstance;
        public bool initialized;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static bool initialized => S.initialized;

    public static void Initialize()
    {
        var s = S;
        if (s.initialized) { return; }
        try
        {
            s._pluginInstance = ConsentServices.Current;
            s.initialized = true;
        }
        catch (Exception e) { Log.Exception(e); }
    }

    public static bool? GetCanShowAds() => Ask(static p => p.ConsentStatus switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => p.Decision is ConsentDecision.Consented or ConsentDecision.Custom,
        ConsentStatus.Required => false,
        _ => null,
    });

    public static bool? IsGdpr() => Ask(static p => p.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Unknown ? null : p.IsConsentRegion);

    private static bool? Ask(Func<IConsentService, bool?> question)
    {
        try
        {
            Initialize();
            var plugin = S._pluginInstance;
            return plugin is null ? null : question(plugin);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
