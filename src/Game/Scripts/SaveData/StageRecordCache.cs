/// <summary>Parsed stage records of one engine, keyed by resource path and valid while the text is the same.</summary>
internal sealed class StageRecordCache
{
    private readonly Dictionary<string, (string text, StageData record)> _records = new();

    public bool TryGet(string path, string text, out StageData record)
    {
        if (_records.TryGetValue(path, out var entry) && (ReferenceEquals(entry.text, text) || entry.text == text))
        {
            record = entry.record;
            return true;
        }
        record = null!;
        return false;
    }

    public void Put(string path, string text, StageData record) => _records[path] = (text, record);
}
