namespace Quillmoren.AdsMediation;

/// <summary>A tracked banner with the answer to its load.</summary>
public class BannerAdObject : AdObject
{
    public AdsManager.InterstitialDelegate? onAdLoaded;
}
