using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Builds a record from an assembled stage the way the stage maker saves one: world placements, the local
/// scale, and each setup component's export, segments in road order and objects in record order.
/// </summary>
public static class StageExporter
{
    public static StageData Export(StageSetup setup, StageData header)
    {
        var record = new StageData
        {
            StageId = header.StageId,
            LevelName = header.LevelName,
            lastEndPointSegment = header.lastEndPointSegment,
            BossNumber = header.BossNumber,
            WinType = header.WinType,
        };
        foreach (var segment in setup.allSegmentSpawned)
        {
            var entry = Entry(segment.GetComponent<StageObject>()!);
            entry.data = segment.ExportData();
            record.segDatas.Add(entry);
        }
        foreach (var stageObject in setup.stageObjects)
        {
            var entry = Entry(stageObject);
            entry.data = stageObject.SetupComponent?.ExportData() ?? "";
            record.objDatas.Add(entry);
        }
        return record;
    }

    // Angles read back from a rotation can come out as -0, which would write "-0" for an unturned axis.
    private static Vector3 WithoutNegativeZero(Vector3 v) => new(v.X + 0f, v.Y + 0f, v.Z + 0f);

    private static StageObjectData Entry(StageObject stageObject) => new()
    {
        KeyName = stageObject.KeyName,
        localPosition = stageObject.transform.position,
        localEulerAngle = WithoutNegativeZero(stageObject.transform.eulerAngles),
        localScale = stageObject.transform.localScale,
    };
}
