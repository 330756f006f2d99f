/*
 * Stores a node's local position, rotation and scale and derives its world placement by combining
 * them with the parent chain. Each change to a local value goes through MarkDirty, which raises
 * Version and invalidates the cached matrix here and in the descendants; LocalToWorld rebuilds it
 * on the next read, pulling in the parents' matrices as it climbs. World setters convert their
 * input into the parent's space and store only local values. AttachTo and SetSiblingIndex edit the
 * parent's child list and raise its ChildListVersion when an entry is taken out.
 */
using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Position, rotation and scale of a node relative to its parent, and the hierarchy itself.
/// World values are cached and recomputed lazily after any change above or at this node.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While this is false, _world is current and so are the ancestors' matrices, because building
    /// it reads them first. It starts true so that the first read builds the matrix.
    /// </summary>
    private bool _dirty = true;

    internal Transform(Node node) { Node = node; }

    public Node Node { get; }
    /// <summary>Grows on every change of this node's world placement; physics uses it to skip unmoved boxes.</summary>
    public int Version { get; private set; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a copy: re-parenting or reordering a child inside a foreach over
    /// it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent is null ? this : _parent.Root;
    /// <summary>Grows whenever a child leaves or moves among its siblings, so a walk over the children can tell it missed one.</summary>
    internal int ChildListVersion;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalising keeps the quaternion at unit length, so rounding from repeated multiplications
    /// cannot leak into LocalMatrix as scale.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        // Only the quaternion is stored, so the angles are worked out on each read and may differ
        // from those set while describing the same rotation.
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => localRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, then rotation, then translation.
    /// Another order would let the scale stretch the position.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with a zero scale has no inverse; identity is returned then, so points pass through
    /// unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => LocalToWorld.Translation;
        // With a parent at (10,0,0) and scale 2, setting world (14,0,0) stores local (2,0,0),
        // since 2 * 2 + 10 = 14.
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion rotation
    {
        // In a quaternion product the right factor acts first, so the local rotation comes before
        // the parent's, matching the matrix order above.
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEulerDegrees(rotation);
        set => rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// Multiplies the scales component by component up the chain and leaves the rotations between
    /// the levels out of account.
    /// </summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses the rotation alone, so unlike TransformPoint it ignores position and scale and keeps
    /// the vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        // Multiplying on the left turns about the world axes after the present rotation;
        // multiplying on the right turns about the node's own axes.
        if (worldSpace) { rotation = q * rotation; } else { localRotation = _localRotation * q; }
    }

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - position;
        // A target closer than about 0.00001 units gives no usable direction, and normalising a
        // zero vector would yield NaN, so the rotation stays as it is.
        if (dir.LengthSquared() < 1e-10f) { return; }
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes the fields directly so that the subtree is marked once instead of once per
        // setter.
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Canvas/Panel/Title").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only and takes the first match without going back: with two
            // children of the same name, only the first one's subtree is searched.
            foreach (var c in current!._children)
            {
                if (c.Node.name == part) { next = c; break; }
            }
            if (next is null) { return null; }
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent is null ? Node.Scene?.IndexOfRoot(Node) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { return; }
        _parent._children.Remove(this);
        // The index is clamped after the removal, so it counts the siblings without this node.
        // With three children, int.MaxValue becomes 2, which is the end of the remaining two.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        _parent.ChildListVersion++;
        _parent.Node.TouchSubtree();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) { if (t == other) { return true; } }
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => Node.SetParent(parent?.Node, worldPositionStays);

    /// <summary>
    /// The new parent must not be this node or one of its descendants, or the recursive walks up
    /// the parents would never end. Without worldPositionStays the local values are kept and the
    /// world placement follows the new parent.
    /// </summary>
    internal void AttachTo(Transform? parent, bool worldPositionStays)
    {
        // World values only matter when they are kept (and cost a matrix walk up the old parents).
        var worldPos = worldPositionStays ? position : default;
        var worldRot = worldPositionStays ? rotation : Quaternion.Identity;
        var worldScale = worldPositionStays ? lossyScale : Vector3.One;
        if (_parent is not null)
        {
            // From the end: pooled nodes leave their holder in the order they came (last in, first out).
            int at = _parent._children.LastIndexOf(this);
            if (at >= 0) { _parent._children.RemoveAt(at); _parent.ChildListVersion++; }
            _parent.Node.TouchSubtree();
        }
        _parent = parent;
        parent?._children.Add(this);
        Node.TouchSubtree();
        if (worldPositionStays)
        {
            _dirty = true;
            rotation = worldRot;
            position = worldPos;
            var ps = parent?.lossyScale ?? Vector3.One;
            // Divides the new parent's scale out: world scale 2 under a parent of 0.5 gives local
            // 4. The field is written directly, and the MarkDirty below covers it.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, which avoids infinite or NaN scales.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        // Only a dirty leaf may stop here. A dirty node with children still goes on, because the
        // Version of each descendant must grow even when its matrix is already stale.
        if (_dirty && _children.Count == 0) { return; }
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) { _children[i].MarkDirty(); }
    }
}
