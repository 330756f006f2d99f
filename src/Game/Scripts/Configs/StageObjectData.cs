using System.Numerics;

/// <summary>
/// One placed object or road segment of a stage record: the template name, its placement under the
/// stage's object or segment parent, and the data string its setup component reads.
/// </summary>
[Serializable]
public class StageObjectData
{
    public string KeyName = "";
    public Vector3 localPosition;
    public Vector3 localEulerAngle;
    // A record that leaves the scale out keeps the template's natural size instead of collapsing to zero.
    public Vector3 localScale = Vector3.One;
    public string data = "";
}
