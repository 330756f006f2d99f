using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Mends straight segments whose length is not a whole number of road pieces: the length grows to the next
/// multiple of 10, and everything behind it on the road (later segments in road order, the objects standing on
/// them, the win zone) moves forward by the same amount. A mended record has nothing left to mend, so a second run
/// changes nothing.
/// </summary>
public static class StageRepair
{
    public const int STEP = 10;

    /// <summary>The length rounded up to the next multiple of <see cref="STEP"/> (50 stays 50, 42 and 45 become 50).</summary>
    public static float NextMultiple(float length) => MathF.Ceiling(length / STEP) * STEP;

    /// <summary>Repairs <paramref name="record"/> in place; the number of segments changed.</summary>
    public static int RepairRoadLengths(StageData record)
    {
        int repaired = 0;
        for (int i = 0; i < record.segDatas.Count; i++)
        {
            var entry = record.segDatas[i];
            if (!Json.TryDeserialize(entry.data, GameJson.SegmentData, out var segment, out _) || segment is null) { continue; }
            if (segment.SegmemtType != SegmemtType.Straight || !float.IsFinite(segment.segmentLength) || segment.segmentLength <= 0) { continue; }
            float fixedLength = NextMultiple(segment.segmentLength);
            float shift = fixedLength - segment.segmentLength;
            if (shift == 0) { continue; }
            // Where the segment ended before it grew: what stands from there on stands on later segments.
            float oldEnd = entry.localPosition.Z + segment.EndPoint.Z;
            segment.segmentLength = fixedLength;
            segment.EndPoint = new Vector3(segment.EndPoint.X, segment.EndPoint.Y, segment.EndPoint.Z + shift);
            entry.data = Json.Serialize(segment, GameJson.SegmentData);
            // The pivots are placed relative to their segment, so moving a later segment carries its pivots along.
            for (int j = i + 1; j < record.segDatas.Count; j++)
            {
                var later = record.segDatas[j];
                later.localPosition = new Vector3(later.localPosition.X, later.localPosition.Y, later.localPosition.Z + shift);
            }
            foreach (var item in record.objDatas)
            {
                if (item.localPosition.Z >= oldEnd) { item.localPosition = item.localPosition with { Z = item.localPosition.Z + shift }; }
            }
            var end = record.lastEndPointSegment;
            record.lastEndPointSegment = new Vector3(end.X, end.Y, end.Z + shift);
            repaired++;
        }
        return repaired;
    }
}
