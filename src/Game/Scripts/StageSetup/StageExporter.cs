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

    /// <summary>
    /// Euler angles as a record keeps them: read back from a rotation they carry float noise (111.199 comes back as
    /// 111.19898), so they are rounded to a thousandth of a degree, far below anything a placement shows; a full
    /// turn reads as 0 and -0 as 0.
    /// </summary>
    public static Vector3 RecordAngles(Vector3 v) => new(Angle(v.X), Angle(v.Y), Angle(v.Z));

    private static float Angle(float degrees)
    {
        float a = MathF.Round(degrees * 1000f) / 1000f;
        if (a >= 360f) { a -= 360f; }
        return a + 0f;
    }

    private static StageObjectData Entry(StageObject stageObject) => new()
    {
        KeyName = stageObject.KeyName,
        localPosition = stageObject.transform.position,
        localEulerAngle = RecordAngles(stageObject.transform.eulerAngles),
        localScale = stageObject.transform.localScale,
    };
}
