using System.Numerics;

/// <summary>The data string of a road segment: its pivots, length, kind, own path points and order in the stage.</summary>
[Serializable]
public class SegmentData
{
    public Vector3 BeginPoint;
    public Vector3 BeginEulerAnger;
    public Vector3 EndPoint;
    public Vector3 EndEulerAnger;
    public float segmentLength;
    public SegmemtType SegmemtType;
    public List<Vector3> SplinePointPos = new();
    public int orderInStage;
}
