namespace DigitRun.Platform.Ads;

/// <summary>The ad unit of each kind of placement, as the build supplies them.</summary>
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
