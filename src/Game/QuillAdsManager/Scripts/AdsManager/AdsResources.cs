/*
 * Puts the templates and the network setting into Resources, where AdsManager looks them up by
 * name. It should run before AdsManager.Instance is first used, which otherwise builds a manager
 * that stays uninitialised; once "AdsManager" can be loaded, further calls do nothing.
 */
using DigitRun.Engine;
using Quillmoren.AdMob;

namespace Quillmoren.AdsMediation;

/// <summary>Registers the ads resources: "AdsManager", its network helper "AdmobManager" and "AdNetworkSetting".</summary>
public static class AdsResources
{
    public static void EnsureRegistered()
    {
        if (Resources.Load<Node>(AdsManager.RESOURCE_NAME) is not null) { return; }
        var manager = Node.CreateTemplate(AdsManager.RESOURCE_NAME);
        manager.AddComponent<AdsManager>();
        Resources.Register(AdsManager.RESOURCE_NAME, manager);
        var admob = Node.CreateTemplate(AdMobManager.RESOURCE_NAME);
        admob.AddComponent<AdMobManager>();
        Resources.Register(AdMobManager.RESOURCE_NAME, admob);
        Resources.Register(AdNetworkSetting.RESOURCE_NAME, new AdNetworkSetting());
    }
}
