using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Draws a curved segment's road: pieces from the pool every <see cref="SegmentObject.cubeLength"/> along its path,
/// turned along the path. Re-laid whenever the path's points change.
/// </summary>
public class CurvedRoad : Component, IPoolable
{
    public SplinePath? path;
    public SegmentObject? segment;
    public Node? roadTemplate;
    private readonly List<Node> _pieces = new();
    private int _builtVersion = -1;

    public override void LateUpdate() => Refresh();

    /// <summary>Lays the pieces now if the path changed since the last build.</summary>
    public void Refresh()
    {
        if (path is null || segment is null || roadTemplate is null || path.Version == _builtVersion) { return; }
        _builtVersion = path.Version;
        Clear();
        if (path.PointCount < 2) { return; }
        float step = segment.cubeLength;
        var parent = (segment.roadParent ?? Node).transform;
        int count = (int)MathF.Floor(path.Length / step);
        for (int i = 0; i < count; i++)
        {
            var sample = path.Evaluate(path.PercentAtDistance(step * i + step / 2f));
            var piece = Pool.Spawn(roadTemplate, parent);
            piece.transform.rotation = MathUtil.LookRotation(sample.forward, Vector3.UnitY);
            piece.transform.position = sample.position - new Vector3(0, RoadTemplates.PIECE_ORIGIN_DEPTH, 0);
            _pieces.Add(piece);
        }
    }

    public void OnSpawned() => _builtVersion = -1;

    public void OnDespawned() => Clear();

    private void Clear()
    {
        for (int i = 0; i < _pieces.Count; i++) { Pool.Despawn(_pieces[i]); }
        _pieces.Clear();
    }
}
