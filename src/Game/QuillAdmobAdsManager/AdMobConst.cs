/*
 * Holds the message texts that the rewarded waits and the load time-outs put into their results
 * and errors, so callers receive them as plain strings.
 */
namespace Quillmoren.AdMob;

/// <summary>Fixed texts of the AdMob layer.</summary>
public static class AdMobConst
{
    public const string rewardAdSelfTimeoutMsg = "Rewarded Ad self timeout.";
    public const string adLoadFailCheckConnectionMsg = "Ad loads failed. Please check internet connection.";
    public const string loadingRewardAdMsg = "Loading Reward Ad.";
    public const string noInternetConnectionMsg = "No internet connection.";
    public const string loadTimeoutMsg = "The ad network did not answer in time.";
}
