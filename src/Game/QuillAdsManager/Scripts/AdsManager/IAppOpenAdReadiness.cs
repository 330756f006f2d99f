namespace Quillmoren.AdsMediation;

/// <summary>A network helper that can tell, without taking it, whether it holds an app-open ad ready to show.</summary>
public interface IAppOpenAdReadiness
{
    bool HasReadyAppOpenAd(AdPlacement.Type placement);
}
