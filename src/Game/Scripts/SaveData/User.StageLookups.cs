using DigitRun.Engine;

/// <summary>Stage record and template lookups.</summary>
public static partial class User
{
    /// <summary>
    /// The record of stage <paramref name="id"/> in data set <paramref name="dataId"/>. A missing (or unreadable)
    /// record logs "there is no stage has id {id}" and yields stage 1 of the default set; null only if that is missing too.
    /// </summary>
    public static StageData? GetStageDataById(int id, int dataId) => GetStageDataById(id, dataId, out _);

    /// <summary>As <see cref="GetStageDataById(int, int)"/>, also naming the record used (the fallback's after a miss).</summary>
    public static StageData? GetStageDataById(int id, int dataId, out string recordPath)
    {
        recordPath = StageNumberRule.RecordPath(id, dataId);
        var record = TryLoadStageRecord(recordPath);
        if (record is not null) { return record; }
        Log.Error($"there is no stage has id {id}");
        recordPath = StageNumberRule.RecordPath(1, 0);
        var fallback = TryLoadStageRecord(recordPath);
        if (fallback is null && Resources.Load<TextAsset>(recordPath) is null)
        {
            Log.Error($"the default stage record {recordPath}.json is missing too; no stage can be built");
        }
        return fallback;
    }

    private static StageData? TryLoadStageRecord(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null) { return null; }
        // Parsing a long record costs about a millisecond, so each text is parsed once per engine and every
        // caller gets its own copy (the stage maker edits the record it was given).
        var cache = GameEngine.Current.GetService(static () => new StageRecordCache());
        if (cache.TryGet(path, asset.text, out var cached)) { return StageRecords.Copy(cached); }
        if (StageRecords.TryParse(asset.text, out var record, out var error, out int bare) && HasRoad(record, out error))
        {
            if (bare > 0) { RefuseBareNonFinite(record, asset.Describe(path), bare); }
            cache.Put(path, asset.text, record);
            return StageRecords.Copy(record);
        }
        Log.Error($"stage record {asset.Describe(path)} cannot be read: {error}");
        return null;
    }

    /// <summary>
    /// Says that the record held bare NaN/Infinity (not JSON, read as numbers that are not finite): the stage build
    /// refuses each entry holding one; the road's stored end, which no entry check sees, is left out here.
    /// </summary>
    private static void RefuseBareNonFinite(StageData record, string name, int count)
    {
        Log.Warning($"stage record {name} holds {count} bare NaN or Infinity (not JSON); each is read as a number that is not finite, and what holds it is refused");
        var end = record.lastEndPointSegment;
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Y) || !float.IsFinite(end.Z))
        {
            Log.Error($"stage record {name}: lastEndPointSegment refused: it is not finite (the road's end is taken as 0)");
            record.lastEndPointSegment = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>A record without road segments builds an empty sky; it is usually text of another shape (none of
    /// the record's fields, which the parser skips) rather than a stage.</summary>
    private static bool HasRoad(StageData record, out string error)
    {
        error = record.segDatas.Count > 0 ? "" : "it has no road segments (segDatas is missing or empty), so it is not a stage";
        return error.Length == 0;
    }

    /// <summary>The object template "StageObjects/" + key name; throws <see cref="MissingStageTemplateException"/> when there is none.</summary>
    public static StageObject GetStageObjectByKeyName(string keyName) =>
        Resources.Load<StageObject>(TemplatePaths.Of(Const.STAGE_OBJECT_PATH, keyName)) ?? throw new MissingStageTemplateException(keyName);

    /// <summary>The segment template "SegmentObjects/" + key name; throws <see cref="MissingStageTemplateException"/> when there is none.</summary>
    public static StageObject GetSegmentObjectByKeyName(string KeyName) =>
        Resources.Load<StageObject>(TemplatePaths.Of(Const.SEGMENT_OBJECT_PATH, KeyName)) ?? throw new MissingStageTemplateException(KeyName);

    /// <summary>
    /// Template paths by folder and key name, made once per engine: a stage looks up a template for every entry,
    /// and joining the folder to the key name each time was a new string per entry of every assembly.
    /// </summary>
    private sealed class TemplatePaths
    {
        private readonly Dictionary<string, string> _objects = new(), _segments = new();

        public static string Of(string folder, string keyName)
        {
            var paths = GameEngine.Current.GetService(static () => new TemplatePaths());
            var table = folder == Const.STAGE_OBJECT_PATH ? paths._objects : paths._segments;
            if (!table.TryGetValue(keyName, out var path))
            {
                path = folder + keyName;
                // Key names come from records, so a stage full of unknown names must not grow the table without end.
                if (table.Count < 1024) { table[keyName] = path; }
            }
            return path;
        }
    }
}
