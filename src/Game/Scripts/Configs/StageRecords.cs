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

    /// <summary>A copy whose lists and entries can be changed without touching <paramref name="record"/>.</summary>
    public static StageData Copy(StageData record)
    {
        var copy = new StageData
        {
            StageId = record.StageId,
            LevelName = record.LevelName,
            objDatas = new List<StageObjectData>(record.objDatas.Count),
            segDatas = new List<StageObjectData>(record.segDatas.Count),
            lastEndPointSegment = record.lastEndPointSegment,
            BossNumber = record.BossNumber,
            WinType = record.WinType,
        };
        foreach (var entry in record.objDatas) { copy.objDatas.Add(Copy(entry)); }
        foreach (var entry in record.segDatas) { copy.segDatas.Add(Copy(entry)); }
        return copy;
    }

    private static StageObjectData Copy(StageObjectData entry) => new()
    {
        KeyName = entry.KeyName,
        localPosition = entry.localPosition,
        localEulerAngle = entry.localEulerAngle,
        localScale = entry.localScale,
        data = entry.data,
    };
}
