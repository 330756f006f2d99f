namespace DigitRun.Platform.Ads;

/// <summary>The kinds of ad the simulated network serves.</summary>
public enum AdKind { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen, Native }
