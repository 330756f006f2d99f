namespace DigitRun.Platform;

/// <summary>One record as the in-memory recorder keeps it: an event with its parameters, or a name and a text value.</summary>
public sealed record AnalyticsRecord(AnalyticsRecordKind Kind, string Name, string Value, IReadOnlyList<Parameter> Parameters, int ThreadId)
{
    /// <summary>The parameter of this name, or null.</summary>
    public Parameter? Find(string name)
    {
        foreach (var p in Parameters) { if (p.Name == name) { return p; } }
        return null;
    }
}
