using System.Numerics;
using DigitRun.Engine;

/// <summary>One edit of a stage maker session that Ctrl+Z takes back.</summary>
public sealed class MakerAction
{
    public enum Kind { Placed, Moved, Deleted, Segment }

    public Kind kind;
    /// <summary>The objects placed (Placed, a copy), moved (Moved) or the segment appended (Segment).</summary>
    public List<Node> nodes = new();
    /// <summary>Where a moved object stood before.</summary>
    public Vector3 previousPosition;
    /// <summary>A deleted object's record, to bring it back.</summary>
    public StageObjectData? deleted;
    public int deletedIndex;
    /// <summary>The road's end and order counter before a segment was appended.</summary>
    public Vector3 previousTarget;
    public int previousOrder;
}
