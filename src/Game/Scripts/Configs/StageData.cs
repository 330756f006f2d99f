using System.Numerics;

/// <summary>One authored stage: its road segments in road order, the objects on the road and the win zone at the end.</summary>
[Serializable]
public class StageData
{
    public int StageId;
    public string LevelName = "";
    public List<StageObjectData> objDatas = new();
    public List<StageObjectData> segDatas = new();
    public Vector3 lastEndPointSegment;
    public int BossNumber;
    public WinType WinType = WinType.BreakWall;
}
