using DigitRun.Platform.Ads;

namespace DigitRun.Platform;

/// <summary>
/// The "ads" section: the eight ad units of the build and how the simulated ad network behaves (the command
/// line may override the network's part). Ad unit ids are configuration: never written into code or the log.
/// </summary>
public sealed class AdsSettings
{
    public AdUnitIds units = new();
    public SimulatedNetworkSettings network = new();

    /// <summary>The ads section of the current engine's platform settings.</summary>
    public static AdsSettings Current => PlatformSettings.Current.Ads;
}
