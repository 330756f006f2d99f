namespace DigitRun.Platform;

/// <summary>One call the attribution service received, as the recorder keeps it.</summary>
public sealed record AttributionRecord(string Kind, string Name, IReadOnlyList<KeyValuePair<string, string>> Values, double Revenue = 0, string Currency = "")
{
    public string? Value(string key)
    {
        foreach (var kv in Values) { if (kv.Key == key) { return kv.Value; } }
        return null;
    }
}
