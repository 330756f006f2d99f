namespace DigitRun.Platform.Ads;

/// <summary>How exact a paid value is.</summary>
public enum AdPrecision { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

/// <summary>Revenue of one paid event: millionths of the currency unit.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode, AdPrecision Precision);

/// <summary>The reward a rewarded ad grants (type and amount as the network reports them).</summary>
public readonly record struct AdReward(string Type, double Amount);
