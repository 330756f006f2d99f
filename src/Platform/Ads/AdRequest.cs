namespace DigitRun.Platform.Ads;

/// <summary>A load request: keywords and extras (for example "collapsible" = "bottom").</summary>
public sealed class AdRequest
{
    public readonly List<string> Keywords = new();
    public readonly Dictionary<string, string> Extras = new();

    public AdRequest AddKeyword(string keyword) { Keywords.Add(keyword); return this; }
    public AdRequest AddExtra(string key, string value) { Extras[key] = value; return this; }
}
