using DigitRun.Engine;

/// <summary>Stage records as stored text: the JSON of <see cref="StageData"/>, fields in declaration order, no white space.</summary>
public static class StageRecords
{
    public static string ToText(StageData record) => Json.Serialize(record);

    public static bool TryParse(string text, out StageData record, out string error)
    {
        if (Json.TryDeserialize<StageData>(text, out var parsed, out error) && parsed is not null)
        {
            // Lists that a hand-written record leaves out or writes as null read as empty.
            parsed.objDatas ??= new();
            parsed.segDatas ??= new();
            parsed.LevelName ??= "";
            record = parsed;
            return true;
        }
        record = null!;
        if (string.IsNullOrEmpty(error)) { error = "not a stage record"; }
        return false;
    }
}
