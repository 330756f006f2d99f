using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Draws a curved segment's road along its path: one mesh bent along the path in slices of
/// <see cref="SLICE_LENGTH"/> (the straight piece's look: two shades a half piece each, kerbs, lane dashes, the
/// darker skirt), and solid slabs every <see cref="SLAB_STEP"/> turned along the path for the runner to stand on.
/// Built again only when the path's points change; the same points (a stage assembled again from the pool) keep
/// what was built.
/// </summary>
public class CurvedRoad : Component, IPoolable
{
    /// <summary>Length of one slice of the drawn road: the shades, dashes and pieces all start on whole units.</summary>
    public const float SLICE_LENGTH = 1f;
    /// <summary>Distance between the slabs the runner stands on.</summary>
    public const float SLAB_STEP = 5f;
    /// <summary>
    /// A slab is this much longer than the step: on a bend of the tightest allowed radius (20) the outer kerb runs
    /// 27/20 of the middle's length, so slabs a step apart in the middle still overlap at the kerb.
    /// </summary>
    public const float SLAB_OVERLAP = 2f;
    /// <summary>How far the drawn bend reaches into the road before and after it.</summary>
    public const float JOIN_OVERLAP = 0.05f;

    /// <summary>How many bent road meshes an engine keeps for paths that come back (a stage built again from the pool).</summary>
    public const int CACHED_MESHES = 64;

    /// <summary>The engine's bent road meshes by the path points they were built from (world units, so any segment can show one).</summary>
    private sealed class MeshCache
    {
        public readonly List<(Vector3[] points, Mesh mesh)> Entries = new();
    }

    public SplinePath? path;
    public SegmentObject? segment;
    public Node? roadTemplate;
    private int _builtVersion = -1;
    private Vector3[] _builtPoints = Array.Empty<Vector3>();
    private Node? _model;
    private MeshRenderer? _renderer;
    private readonly List<Node> _slabs = new();
    private int _slabCount;

    /// <summary>The solid slabs laid along the path (for tests and the validator).</summary>
    public IReadOnlyList<Node> Slabs => _slabs.GetRange(0, _slabCount);
    /// <summary>The drawn road's mesh; null before the first build or for a path too short to draw.</summary>
    public Mesh? RoadMesh => _renderer is { enabled: true } r ? r.mesh : null;

    public override void LateUpdate() => Refresh();

    /// <summary>Lays the road now if the path changed since the last build.</summary>
    public void Refresh()
    {
        if (path is null || segment is null || path.Version == _builtVersion) { return; }
        _builtVersion = path.Version;
        if (_model is not null && SamePoints(_builtPoints)) { Show(true); return; }
        if (path.PointCount < 2 || path.Length < 0.01f)
        {
            _builtPoints = Array.Empty<Vector3>();
            Show(false);
            return;
        }
        // A path seen before (this stage built again, with the pool handing the segments out in another order)
        // takes its mesh from the cache: only a new bend is built.
        var cache = GameEngine.Current.GetService(static () => new MeshCache()).Entries;
        Mesh? mesh = null;
        for (int i = 0; i < cache.Count && mesh is null; i++)
        {
            if (SamePoints(cache[i].points)) { (_builtPoints, mesh) = cache[i]; }
        }
        if (mesh is null)
        {
            _builtPoints = path.GetPoints();
            mesh = BuildMesh();
            if (cache.Count >= CACHED_MESHES) { cache.RemoveAt(0); }
            cache.Add((_builtPoints, mesh));
        }
        ShowMesh(mesh);
        LaySlabs();
        Show(true);
    }

    public void OnSpawned() => _builtVersion = -1;

    public void OnDespawned() { }

    private bool SamePoints(Vector3[] points)
    {
        if (path is null || path.PointCount != points.Length || points.Length == 0) { return false; }
        for (int i = 0; i < points.Length; i++)
        {
            if (path.GetPoint(i) != points[i]) { return false; }
        }
        return true;
    }

    private void Show(bool on)
    {
        if (_renderer is not null) { _renderer.enabled = on; }
        for (int i = 0; i < _slabs.Count; i++) { _slabs[i].SetActive(on && i < _slabCount); }
    }

    /// <summary>A child that stays at the world's origin unturned, so the mesh and slabs are placed in world units.</summary>
    private Node WorldChild(string name)
    {
        var parent = (segment?.roadParent ?? Node).transform;
        var node = parent.Node.AddChild(name);
        node.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return node;
    }

    private void ShowMesh(Mesh mesh)
    {
        if (_model is null)
        {
            _model = WorldChild("CurvedModel");
            _renderer = _model.AddComponent<MeshRenderer>();
            _renderer.sharedMaterial = new Material(Color.white);
            // The rotation theme tints the road, as it does the straight pieces.
            _model.AddComponent<ThemeSwitchObject>()._meshRenderer = _renderer;
        }
        else
        {
            _model.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        _renderer!.mesh = mesh;
    }

    private Mesh BuildMesh()
    {
        var p = path!;
        var b = new MeshBuilder();
        float length = p.Length;
        int slices = Math.Max(1, (int)MathF.Ceiling(length / SLICE_LENGTH - 1e-3f));
        // The first and last slices reach a little into the road before and after, so no hairline of sky shows
        // where the bent road meets a straight piece.
        var from = p.Evaluate(0);
        from.position -= from.forward * JOIN_OVERLAP;
        for (int i = 0; i < slices; i++)
        {
            float s0 = i * SLICE_LENGTH, s1 = MathF.Min(length, (i + 1) * SLICE_LENGTH);
            var to = p.Evaluate(p.PercentAtDistance(s1));
            if (i == slices - 1) { to.position += to.forward * JOIN_OVERLAP; }
            Slice(b, from, to, s0, s1);
            from = to;
        }
        return b.ToMesh("CurvedRoad");
    }

    private static void Slice(MeshBuilder b, SplineSample a, SplineSample c, float s0, float s1)
    {
        float half = RoadTemplates.ROAD_WIDTH / 2f;
        float mid = (s0 + s1) / 2f;
        float inPiece = mid % RoadTemplates.PIECE_LENGTH;
        // The first half of each piece is the road's shade, the second its alternate, as on a straight piece.
        var shade = inPiece < RoadTemplates.PIECE_LENGTH / 2f ? Palette.Road : Palette.RoadAlt;
        Vector3 A(float x, float y) => a.position + a.right * x + new Vector3(0, y, 0);
        Vector3 C(float x, float y) => c.position + c.right * x + new Vector3(0, y, 0);
        float slabBottom = -RoadTemplates.SLAB_THICKNESS;
        // Top, clockwise seen from above: left near, left far, right far, right near.
        b.AddQuad(A(-half, 0), C(-half, 0), C(half, 0), A(half, 0), Vector3.UnitY, shade);
        // The slab's sides.
        b.AddQuad(A(-half, slabBottom), C(-half, slabBottom), C(-half, 0), A(-half, 0), -a.right, shade);
        b.AddQuad(C(half, slabBottom), A(half, slabBottom), A(half, 0), C(half, 0), a.right, shade);
        // The skirt under the slab, a unit narrower, 3 deep.
        float skirt = half - 0.5f, skirtBottom = slabBottom - 3f;
        b.AddQuad(A(-skirt, skirtBottom), C(-skirt, skirtBottom), C(-skirt, slabBottom), A(-skirt, slabBottom), -a.right, Palette.RoadSide);
        b.AddQuad(C(skirt, skirtBottom), A(skirt, skirtBottom), A(skirt, slabBottom), C(skirt, slabBottom), a.right, Palette.RoadSide);
        b.AddQuad(C(-skirt, skirtBottom), A(-skirt, skirtBottom), A(skirt, skirtBottom), C(skirt, skirtBottom), -Vector3.UnitY, Palette.RoadSide);
        // Pale kerbs, a little raised.
        float kerbIn = half - RoadTemplates.KERB_WIDTH, kerbTop = 0.06f;
        b.AddQuad(A(-half, kerbTop), C(-half, kerbTop), C(-kerbIn, kerbTop), A(-kerbIn, kerbTop), Vector3.UnitY, Palette.RoadEdge);
        b.AddQuad(A(kerbIn, kerbTop), C(kerbIn, kerbTop), C(half, kerbTop), A(half, kerbTop), Vector3.UnitY, Palette.RoadEdge);
        b.AddQuad(A(-kerbIn, 0), A(-kerbIn, kerbTop), C(-kerbIn, kerbTop), C(-kerbIn, 0), a.right, Palette.RoadEdge);
        b.AddQuad(C(kerbIn, 0), C(kerbIn, kerbTop), A(kerbIn, kerbTop), A(kerbIn, 0), -a.right, Palette.RoadEdge);
        // Lane dashes 0.4 of a piece long in the middle of each piece, a third of the width from the centre line.
        float dashFrom = RoadTemplates.PIECE_LENGTH * 0.3f, dashTo = RoadTemplates.PIECE_LENGTH * 0.7f;
        if (inPiece >= dashFrom && inPiece < dashTo)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * RoadTemplates.LANE_MARK_X;
                b.AddQuad(A(x - 0.125f, 0.03f), C(x - 0.125f, 0.03f), C(x + 0.125f, 0.03f), A(x + 0.125f, 0.03f), Vector3.UnitY, Palette.RoadDash);
            }
        }
    }

    /// <summary>
    /// Solid slabs along the path, each turned along it at its middle; slabs kept from the last build are moved, and
    /// those a shorter path does not need wait switched off for a longer one.
    /// </summary>
    private void LaySlabs()
    {
        var p = path!;
        float length = p.Length;
        int count = Math.Max(1, (int)MathF.Ceiling(length / SLAB_STEP - 1e-3f));
        float step = length / count;
        for (int i = 0; i < count; i++)
        {
            if (i >= _slabs.Count)
            {
                var node = WorldChild("Slab");
                node.layer = GameLayers.ROAD;
                TemplateParts.Collider(node, Vector3.Zero, Vector3.One, trigger: false);
                _slabs.Add(node);
            }
            var slab = _slabs[i];
            var sample = p.Evaluate(p.PercentAtDistance(step * (i + 0.5f)));
            var flat = new Vector3(sample.forward.X, 0, sample.forward.Z);
            var rotation = MathUtil.LookRotation(flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : flat, Vector3.UnitY);
            slab.transform.SetPositionAndRotation(sample.position - new Vector3(0, RoadTemplates.SLAB_THICKNESS / 2f, 0), rotation);
            var collider = slab.GetComponent<BoxCollider>()!;
            collider.size = new Vector3(RoadTemplates.ROAD_WIDTH, RoadTemplates.SLAB_THICKNESS, step + SLAB_OVERLAP);
        }
        _slabCount = count;
    }
}
