namespace Quillmoren.AdsMediation;

/// <summary>The placements the game asks ads for. Any integer is a valid placement; these are the fixed ones.</summary>
public static class AdPlacement
{
    /// <summary>A placement id: one integer whose text form is its decimal number.</summary>
    public readonly struct Type : IEquatable<Type>
    {
        public readonly int Value;
        public Type(int value) { Value = value; }

        public static implicit operator int(Type t) => t.Value;
        public static implicit operator Type(int v) => new(v);

        public bool Equals(Type other) => Value == other.Value;
        public override bool Equals(object? obj) => obj is Type t && t.Value == Value;
        public override int GetHashCode() => Value;
        public static bool operator ==(Type a, Type b) => a.Value == b.Value;
        public static bool operator !=(Type a, Type b) => a.Value != b.Value;
        public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static Type RewardedInterstitial => new(5);
    public static Type Splash_Interstitial => new(6);
    public static Type Replay_Interstitial => new(7);
    public static Type Next_Level_Interstitial => new(8);
    public static Type Game_Banner => new(9);
    public static Type App_Open_Ads => new(10);
    public static Type Game_Resume_Open_Ads => new(11);
    public static Type Game_Reward => new(12);
    public static Type Win_Banner => new(13);
    /// <summary>The rewarded ad that lends a look of the shop for one stage.</summary>
    public static Type Shop_Try_Reward => new(14);
    public static Type Common_Native => new(500);
    public static Type Banner => new(1001);
    public static Type Interstitial => new(1002);
    /// <summary>Shared cache key of every rewarded ad.</summary>
    public static Type Reward => new(1003);
    /// <summary>Shared cache key of every app-open ad.</summary>
    public static Type App_Open_Ad => new(1005);
}
