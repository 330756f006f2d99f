namespace Quillmoren.AdsMediation;

/// <summary>The data asset "AdNetworkSetting": the ad networks of this build, the first being the current one.</summary>
public class AdNetworkSetting
{
    public const string RESOURCE_NAME = "AdNetworkSetting";

    public List<CustomMediation.AD_NETWORK> adNetworks = new() { CustomMediation.AD_NETWORK.GoogleAdmob };
}
