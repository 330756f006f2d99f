/*
 * Keeps two running totals, interstitials closed and rewarded ads finished, and turns them into
 * analytics events. The totals live in a State held as a service of the current engine and start
 * from the values saved in Prefs. Each event method raises its total, logs a milestone if one is
 * reached, logs the running count, then saves.
 */
using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;

/// <summary>Counts closed interstitials and completed rewarded ads across sessions and reports the milestones.</summary>
public static class AdsTracking
{
    public const string interClose = "InterClose";
    public const string rewardClose = "RewardClose";

    private sealed class State
    {
        /// <summary>
        /// Read when the State is built; a player with nothing saved starts at 0.
        /// </summary>
        public int interCloseCount = Prefs.GetInt(interClose, 0);
        public int rewardCloseCount = Prefs.GetInt(rewardClose, 0);
        public readonly Dictionary<string, int> checkingAdsImpression = new();
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static int interCloseCount => S.interCloseCount;
    public static int rewardCloseCount => S.rewardCloseCount;

    /// <summary>A stage-end interstitial closed: milestones at 5, 10, 15 and 20, then "InterClose" with the count.</summary>
    public static void InterCloseEvent()
    {
        var s = S;
        int n = s.interCloseCount;
        s.interCloseCount = n + 1;
        // The switch tests the total before this close was added, so each case is one below its
        // milestone: n = 4 means this is the fifth close.
        string? milestone = n switch { 4 => "Camp_InterClose_5", 9 => "Camp_InterClose_10", 14 => "Camp_InterClose_15", 19 => "Camp_InterClose_20", _ => null };
        if (milestone is not null) { FirebaseManager.LogEvent(milestone); }
        FirebaseManager.LogEvent("InterClose", "count", s.interCloseCount);
        // Saves the raised total itself, so the next State built from Prefs carries on from it.
        Prefs.SetInt(interClose, s.interCloseCount);
        Prefs.Save();
    }

    /// <summary>A revive rewarded ad finished: milestones at 3, 6, 10 and 20, then "RewardedComplete" with the count.</summary>
    public static void RewardCloseEvent()
    {
        var s = S;
        int n = s.rewardCloseCount;
        s.rewardCloseCount = n + 1;
        // Matches the total before this ad, as in InterCloseEvent: n = 2 is the third finished ad.
        string? milestone = n switch
        {
            2 => "Camp_RewardedComplete_3",
            5 => "Camp_RewardedComplete_6",
            9 => "Camp_RewardedComplete_10",
            19 => "Camp_RewardedComplete_20",
            _ => null,
        };
        if (milestone is not null) { FirebaseManager.LogEvent(milestone); }
        FirebaseManager.LogEvent("RewardedComplete", "count", s.rewardCloseCount);
        Prefs.SetInt(rewardClose, s.rewardCloseCount);
        Prefs.Save();
    }
}
