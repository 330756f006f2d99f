using System.Numerics;
using DigitRun.Engine;

/// <summary>Lays the floor of a win zone from pooled pieces of <see cref="cubeLength"/>, when created.</summary>
public class WinSegmentModel : Component
{
    public Node? segmentObject;
    public int length;
    public int cubeLength = 10;

    public List<Node> pieces = new();

    public override void Awake() => Build();

    /// <summary>Nothing is laid when the length is not a whole number of pieces.</summary>
    public void Build()
    {
        for (int i = 0; i < pieces.Count; i++) { Pool.Despawn(pieces[i]); }
        pieces.Clear();
        if (segmentObject is null || cubeLength <= 0 || length % cubeLength != 0) { return; }
        for (int i = 0; i < length / cubeLength; i++)
        {
            var piece = Pool.Spawn(segmentObject, transform);
            piece.transform.localPosition = new Vector3(0, 0, i * cubeLength);
            pieces.Add(piece);
        }
    }
}
