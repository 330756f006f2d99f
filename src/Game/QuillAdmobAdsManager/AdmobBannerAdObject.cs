using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

namespace Quillmoren.AdMob;

/// <summary>A tracked banner with the network's view that shows it.</summary>
public class AdmobBannerAdObject : BannerAdObject
{
    public SimulatedBannerView? bannerView;
}
