using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// The ad settings of the build: the eight ad units and how the simulated network behaves. Read from the "ads"
/// section of content/platform.json; the command line may override the network's behaviour. One set per engine.
/// Ad unit ids are configuration: they are never written into code or into the log.
/// </summary>
public sealed class AdsSettings
{
    public AdUnitIds units = new();
    public SimulatedNetworkSettings network = new();

    public static AdsSettings Current => GameEngine.Current.GetService(static () => new AdsSettings());

    public static void Use(AdsSettings settings) => GameEngine.Current.SetService(settings);
}

/// <summary>The ad unit of each kind of placement.</summary>
public sealed class AdUnitIds
{
    public string banner = "";
    public string interstitial = "";
    public string rewarded = "";
    public string resumeAppOpen = "";
    public string splashInterstitial = "";
    public string splashAppOpen = "";
    public string resultBanner = "";
    public string native = "";
}
