using System.Globalization;

namespace Quillmoren.AdsMediation;

/// <summary>One record of the remote placement table.</summary>
public sealed class RemoteConfigAdsPlacementData
{
    public int placementID;
    public bool show = true;
    public List<int> priority = new();
    public float timeBetweenShow;
    private List<CustomMediation.AD_NETWORK>? adNetworkPriority;

    /// <summary>The priority as network ids, built on the first call and kept.</summary>
    public List<CustomMediation.AD_NETWORK> GetAdNetworkPriority()
    {
        if (adNetworkPriority is null)
        {
            adNetworkPriority = new List<CustomMediation.AD_NETWORK>(priority.Count);
            foreach (var p in priority) { adNetworkPriority.Add((CustomMediation.AD_NETWORK)p); }
        }
        return adNetworkPriority;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: show:{1}, priority:{2}", placementID, show, string.Join(",", priority));
}
