using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// One digit (or the minus sign) of a number display: its merged glyph model with three levels of detail,
/// the voxel fragments it breaks into, its absorbable and obstacle looks and an outline that switches on
/// once the player comes near. Digits are pooled; every reuse starts whole and without outline.
/// </summary>
public class NumberModel : Component, IPoolable
{
    public MeshRenderer? _renderer;
    public Material? obstacleColorDefault;
    public Material? interactColorDefault;
    public Material? obstacleColorHalloween;
    public Material? interactColorHalloween;
    public Node? normalModel;
    public Node? fractures;
    public Rigidbody? rb;
    /// <summary>
    /// 30 units: about a second and a half ahead at the early running speed, so the outline appears while the
    /// player can still steer for or away from the number, and only a handful of numbers are outlined at once.
    /// </summary>
    public float _distanceShowOutline = 30f;
    public bool _turnOnOutline;
    public Outline? _outline;
    public Material? obstacleColor;
    public Material? interactColor;
    public LodGroup? lodGroup;

    /// <summary>Glyph drawn by this template: 0..9, or <see cref="VoxelFont.MinusIndex"/>.</summary>
    public int glyphIndex;
    /// <summary>The renderers of the three levels, which all take the current look.</summary>
    public MeshRenderer[] lodRenderers = Array.Empty<MeshRenderer>();
    /// <summary>The digit's own collider, on only while the digit is scattered (it then lands on the road).</summary>
    public BoxCollider? scatterCollider;

    private readonly List<Node> _fragments = new();
    private Material? _currentMaterial;
    private bool _materialsChosen;
    // The player's own look while this digit is part of the player's display; null on the road.
    private Material? _ownLook;
    // The voxels a broken digit of the player's display scatters; a painted look gives them its plain colour.
    private Material? _ownFragments;
    private Color _outlineColorDefault = DigitAssets.OutlineColor;
    private float _outlineWidthDefault = NumberTemplates.OUTLINE_WIDTH;

    public Node? NormalModel => normalModel;
    public Rigidbody? modelRigidbody => rb;
    public IReadOnlyList<Node> Fragments => _fragments;
    public bool IsOutlineShown => _turnOnOutline;
    public Material? CurrentMaterial => _currentMaterial;

    public LodGroup? LodGroup
    {
        get
        {
            lodGroup ??= normalModel?.GetComponent<LodGroup>();
            return lodGroup;
        }
    }

    public override void Awake()
    {
        ChooseThemeMaterials();
        _outline ??= Node.GetComponentInChildren<Outline>(true);
        if (_outline is not null) { _outlineColorDefault = _outline.color; _outlineWidthDefault = _outline.width; }
    }

    /// <summary>
    /// Gives the digit a display's own look (the player's), which no contact recolouring replaces, with its rim
    /// always on; null gives it back the road looks and the road outline rule. Pooled digits move between the
    /// player and the road numbers, so every display sets this when it takes a digit.
    /// </summary>
    public void SetOwnLook(Material? look, Color outlineColor, float outlineWidth) => SetOwnLook(look, outlineColor, outlineWidth, null);

    /// <summary>As above with a shop look: its body, rim and (for painted looks) its own glyph meshes; null gives the road looks back.</summary>
    public void SetOwnLook(DigitLook? look) => SetOwnLook(look?.Body, look?.Rim ?? Color.white, look?.RimWidth ?? 0f, look);

    private void SetOwnLook(Material? look, Color outlineColor, float outlineWidth, DigitLook? digitLook)
    {
        _ownLook = look;
        _ownFragments = digitLook?.Fragments ?? look;
        var assets = DigitAssets.Current;
        for (int l = 0; l < lodRenderers.Length; l++)
        {
            var mesh = digitLook is null ? assets.Glyph(glyphIndex, l) : digitLook.Glyph(glyphIndex, l);
            if (!ReferenceEquals(lodRenderers[l].mesh, mesh)) { lodRenderers[l].mesh = mesh; }
        }
        if (_outline is not null)
        {
            _outline.color = look is null ? _outlineColorDefault : outlineColor;
            _outline.width = look is null ? _outlineWidthDefault : outlineWidth;
            // The rim is the player's look, not a detail: it stays at every quality level.
            _outline.essential = look is not null;
        }
        if (look is null) { HideOutline(); } else { ShowOutline(); }
    }

    public bool HasOwnLook => _ownLook is not null;

    private void ChooseThemeMaterials()
    {
        if (_materialsChosen) { return; }
        _materialsChosen = true;
        bool halloween = NumberOutlineFocus.IsHalloween;
        interactColor = halloween ? interactColorHalloween : interactColorDefault;
        obstacleColor = halloween ? obstacleColorHalloween : obstacleColorDefault;
    }

    private NumberOutlineFocus? _focus;

    public override void OnEnable()
    {
        HideOutline();
        ChangeModel(false, false);
    }

    public override void Update()
    {
        if (_turnOnOutline || (_focus ??= NumberOutlineFocus.Current).Player is null) { return; }
        if (CheckShowOutline()) { ShowOutline(); }
    }

    /// <summary>True when the digit is less than the outline distance ahead of the player (or behind it).</summary>
    public bool CheckShowOutline()
    {
        // The engine's focus is looked up once: every digit on the road asks it every frame until its outline shows.
        var focus = _focus ??= NumberOutlineFocus.Current;
        if (focus.Player is null) { return false; }
        // Measured along the player's heading, so a bend ahead counts the road's distance, not the world's z.
        return focus.Ahead(transform.position) < _distanceShowOutline;
    }

    private void ShowOutline()
    {
        _turnOnOutline = true;
        if (_outline is not null) { _outline.enabled = true; }
    }

    private void HideOutline()
    {
        _turnOnOutline = false;
        if (_outline is not null) { _outline.enabled = false; }
    }

    /// <summary>Whole model, or its voxels flying apart from just behind the digit (30 instead of 3 for a boss).</summary>
    public void ChangeModel(bool isBreaked, bool isBoss)
    {
        ReturnFragments();
        normalModel?.SetActive(!isBreaked);
        fractures?.SetActive(isBreaked);
        if (!isBreaked || fractures is null) { return; }

        var assets = DigitAssets.Current;
        var origin = fractures.transform.position + new Vector3(0, 0, 0.2f);
        float impulse = isBoss ? BossBreakImpulse : BreakImpulse;
        // Cells are in the digit's space; the fragments' node may sit anywhere in it.
        var pivot = fractures.transform.localPosition;
        foreach (var (col, row) in VoxelFont.CellsOf(glyphIndex))
        {
            var piece = Pool.Spawn(assets.FragmentTemplate, fractures.transform);
            piece.transform.localPosition = VoxelFont.CellCentre(col, row) - pivot;
            piece.transform.localRotation = Quaternion.Identity;
            piece.transform.localScale = Vector3.One;
            _fragments.Add(piece);
            var body = piece.GetComponent<Rigidbody>();
            if (body is null) { continue; }
            body.isKinematic = false;
            // A reused voxel must not keep the spin of its last fall.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.ResetCenterOfMass();
            body.AddExplosionForce(impulse, origin, 1f, 0f, ForceMode.Impulse);
        }
        ChangeMaterialFractures(_currentMaterial == interactColor);
    }

    public const float BreakImpulse = 3f;
    public const float BossBreakImpulse = 30f;

    public void ChangeMaterialNumber(bool isGreater)
    {
        ChooseThemeMaterials();
        _currentMaterial = _ownLook ?? (isGreater ? interactColor : obstacleColor);
        if (_renderer is not null) { _renderer.sharedMaterial = _currentMaterial; }
        for (int i = 0; i < lodRenderers.Length; i++) { lodRenderers[i].sharedMaterial = _currentMaterial; }
        ChangeMaterialFractures(isGreater);
    }

    public void ChangeMaterialFractures(bool isGreater)
    {
        var material = _ownFragments ?? (isGreater ? interactColor : obstacleColor);
        for (int i = 0; i < _fragments.Count; i++)
        {
            var r = _fragments[i].GetComponent<MeshRenderer>();
            if (r is not null) { r.sharedMaterial = material; }
        }
    }

    private void ReturnFragments()
    {
        for (int i = 0; i < _fragments.Count; i++) { Pool.Despawn(_fragments[i]); }
        _fragments.Clear();
    }

    public void OnSpawned() { }

    public void OnDespawned()
    {
        ReturnFragments();
        if (rb is not null) { rb.isKinematic = true; rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
        if (scatterCollider is not null) { scatterCollider.enabled = false; }
    }
}
