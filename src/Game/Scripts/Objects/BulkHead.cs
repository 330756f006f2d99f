using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A deadly bulkhead rail: two end posts and a slab stretched between them along local z. Its pivot sits
/// 3 units above the road, so the parts, laid at local y -3, stand on the road surface.
/// </summary>
public class BulkHead : Component, IStageSetupObject
{
    [Serializable]
    public class BulkHeadData
    {
        public Vector3 localBeginPos;
        public Vector3 localEndPos;
        public float length;
    }

    public Node? beginObj;
    public Node? bodyObj;
    public Node? endObj;
    public float Length = 1f;

    public void Setup(string data)
    {
        var d = Json.Deserialize(data, GameJson.BulkHeadData) ?? new BulkHeadData();
        if (beginObj is not null) { beginObj.transform.localPosition = d.localBeginPos; }
        if (endObj is not null) { endObj.transform.localPosition = d.localEndPos; }
        Length = d.length;
        SetLength(Length);
    }

    public void SetLength(float length)
    {
        // Kept in step so that an export after a length change writes the length shown.
        Length = length;
        if (beginObj is not null) { beginObj.transform.localPosition = new Vector3(0, -3, -0.444f); }
        if (bodyObj is not null)
        {
            bodyObj.transform.localScale = new Vector3(1, 1, length);
            bodyObj.transform.localPosition = new Vector3(0, -3, 0);
        }
        if (endObj is not null) { endObj.transform.localPosition = new Vector3(0, -3, length); }
    }

    public string ExportData() => Json.Serialize(new BulkHeadData
    {
        localBeginPos = beginObj?.transform.localPosition ?? Vector3.Zero,
        localEndPos = endObj?.transform.localPosition ?? Vector3.Zero,
        length = Length,
    }, GameJson.BulkHeadData);
}
