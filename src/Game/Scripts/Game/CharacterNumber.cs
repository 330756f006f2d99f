using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// An integer drawn as a row of digit models (the player, road numbers, the boss): one pooled digit per
/// character of its decimal text, centred, scaled by the value, coloured against the player's value,
/// able to break into voxels or scatter its digits. Level-of-detail thresholds follow the frame-rate report.
/// </summary>
public class CharacterNumber : Component, IEvent<FPSEvent>
{
    public List<NumberModel> numberModelObject = new();
    public List<NumberModel> numberModelInstantiated = new();
    public Node? numberModelParent;
    public BoxCollider? boxCollider;
    public NumberModel? minus;
    public Node? forceAtPos;
    public Animator? _anim;
    public Node? effectParent;
    public int Number;
    public Curve SpeedModifyCurve = NumberCurves.CreateSpeedModifyCurve();
    public float numberModelWidth = 0.85f;
    public float numberModelWidthScaled;
    public bool ignoreScale;
    public Vector3 OgScale = Vector3.One;
    public bool isPlayerLarger;
    /// <summary>A look of this display's own (the player's) that no recolouring against the player's value replaces; null on the road.</summary>
    public Material? ownLook;
    public Color ownOutlineColor = Color.white;
    public float ownOutlineWidth = NumberTemplates.OUTLINE_WIDTH;
    /// <summary>A shop look worn by this display (it wins over <see cref="ownLook"/>); null for none.</summary>
    public DigitLook? ownDigitLook;

    // Digit characters of the value, reused between rebuilds so that a value change allocates nothing.
    private readonly char[] _chars = new char[12];
    private int _charCount;
    private float _lodFps = 60f;

    public float NumberModelWidthScaled => numberModelWidthScaled;
    public bool ScorePlayerLarger => isPlayerLarger;

    public const float LodFactorFast = 0.01f;
    public const float LodFactorMedium = 0.015f;
    public const float LodFactorSlow = 0.02f;

    // Awake runs once per display, a copy of a live display included, and OnDestroy only after it.
    public override void Awake() => EventManager.AddListener<FPSEvent>(this);

    public override void Start() => SetLODValueByFPS(60);

    public override void OnDestroy() => EventManager.RemoveListener<FPSEvent>(this);

    public void OnEventRaise(FPSEvent e) => SetLODValueByFPS(e.minFps);

    public void ChangeNumberModel(int number, bool changeScale, bool isGreater)
    {
        Number = number;
        for (int i = 0; i < numberModelInstantiated.Count; i++) { Pool.Despawn(numberModelInstantiated[i].Node); }
        numberModelInstantiated.Clear();

        number.TryFormat(_chars, out _charCount, default, System.Globalization.CultureInfo.InvariantCulture);
        var parent = numberModelParent?.transform ?? transform;
        for (int i = 0; i < _charCount; i++)
        {
            char c = _chars[i];
            var template = c is >= '0' and <= '9' ? numberModelObject[c - '0'] : minus;
            if (template is null) { continue; }
            var digit = Pool.Spawn(template, parent);
            numberModelInstantiated.Add(digit);
            if (ownDigitLook is not null) { digit.SetOwnLook(ownDigitLook); }
            else { digit.SetOwnLook(ownLook, ownOutlineColor, ownOutlineWidth); }
            digit.ChangeMaterialNumber(isGreater);
        }
        SetupModelPosition();
        if (changeScale && !ignoreScale) { SetupModelScale(number); }
        // Pooled digits arrive with the thresholds of their last display; give them this display's.
        SetLODValueByFPS(_lodFps);
    }

    /// <summary>Dresses this display (and the digits it shows now) in <paramref name="look"/>.</summary>
    public void Wear(DigitLook look)
    {
        ownDigitLook = look;
        ownLook = look.Body;
        ownOutlineColor = look.Rim;
        ownOutlineWidth = look.RimWidth;
        for (int i = 0; i < numberModelInstantiated.Count; i++)
        {
            var digit = numberModelInstantiated[i];
            digit.SetOwnLook(look);
            digit.ChangeMaterialNumber(isPlayerLarger);
        }
    }

    /// <summary>Spare digits the player's display keeps in the pool: one per character of the longest value it shows.</summary>
    public const int SpareDigitsPerGlyph = 6;

    /// <summary>
    /// Makes sure the pool holds <paramref name="perGlyph"/> free clones of every digit (and the minus), so that
    /// rebuilding this display for any value up to that many characters takes digits from the pool instead of
    /// cloning them in the middle of a run. Road numbers share the templates and hold theirs while the stage stands.
    /// </summary>
    public void PrewarmDigits(int perGlyph = SpareDigitsPerGlyph)
    {
        var pool = Pool.Instance;
        for (int i = 0; i < numberModelObject.Count; i++)
        {
            if (numberModelObject[i] is { } digit) { pool.Prewarm(digit.Node, perGlyph); }
        }
        if (minus is not null) { pool.Prewarm(minus.Node, 1); }
    }

    /// <summary>Digit i at (i × width, -0.5, its z); the parent shifted by half the row, so the row is centred.</summary>
    public void SetupModelPosition() => LayOut(keepZ: true);

    /// <summary>As <see cref="SetupModelPosition"/>, and every digit back at z 0, upright (used after scattering).</summary>
    public void ResetPos() => LayOut(keepZ: false);

    private void LayOut(bool keepZ)
    {
        int count = numberModelInstantiated.Count;
        for (int i = 0; i < count; i++)
        {
            var t = numberModelInstantiated[i].transform;
            float z = keepZ ? t.localPosition.Z : 0f;
            t.localPosition = new Vector3(i * numberModelWidth, -0.5f, z);
            if (!keepZ) { t.localRotation = Quaternion.Identity; }
        }
        if (numberModelParent is not null)
        {
            numberModelParent.transform.localPosition = new Vector3((count - 1) * -numberModelWidth / 2f, 0.5f, 0f);
        }
    }

    /// <summary>Scale band of a value: the curve up to 1000, then 2.0 plus 0.1 for every full 10000.</summary>
    public static float BandScale(int number, float curveScale) =>
        number <= 1000 ? curveScale : 2.0f + 0.1f * (number / 10000);

    public void SetupModelScale(int number)
    {
        float a = SpeedModifyCurve.Evaluate(number / 1500f);
        float s = BandScale(number, a);
        OgScale = new Vector3(s);
        transform.localScale = OgScale;
        numberModelWidthScaled = a * numberModelWidth * numberModelInstantiated.Count;
        if (boxCollider is not null)
        {
            var size = new Vector3(numberModelWidthScaled, a * 1.2f, a);
            boxCollider.size = size;
            boxCollider.center = new Vector3(0, size.Y / 2f, 0);
        }
    }

    /// <summary>Absorbable look exactly when the player can take this number; zero and below always look like obstacles.</summary>
    public void OnChangeMaterialColor(int playerNumber)
    {
        if (Number <= 0)
        {
            isPlayerLarger = false;
        }
        else
        {
            isPlayerLarger = playerNumber >= Number;
            if (isPlayerLarger && boxCollider is not null)
            {
                float b = SpeedModifyCurve.Evaluate(Number / 1500f);
                var size = new Vector3(numberModelWidth * numberModelInstantiated.Count * 1.1f * b, b * 1.2f, 2f * b);
                boxCollider.size = size;
                boxCollider.center = new Vector3(0, size.Y / 2f, 0);
            }
        }
        for (int i = 0; i < numberModelInstantiated.Count; i++) { numberModelInstantiated[i].ChangeMaterialNumber(isPlayerLarger); }
    }

    public void ChangeStateNumberModel(bool isBreaked, bool isBoss)
    {
        effectParent?.SetActive(!isBreaked);
        for (int i = 0; i < numberModelInstantiated.Count; i++) { numberModelInstantiated[i].ChangeModel(isBreaked, isBoss); }
    }

    public void SeparateNumberChar(bool isSeparate)
    {
        Log.Info("Separate Number Char: " + (isSeparate ? "True" : "False"));
        var centre = (forceAtPos ?? Node).transform.position;
        for (int i = 0; i < numberModelInstantiated.Count; i++)
        {
            var digit = numberModelInstantiated[i];
            if (digit.scatterCollider is not null) { digit.scatterCollider.enabled = isSeparate; }
            var body = digit.rb;
            if (body is null) { continue; }
            body.isKinematic = !isSeparate;
            if (isSeparate) { body.AddExplosionForce(ScatterImpulse, centre, 5f, 1f, ForceMode.Impulse); }
            else { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
        }
        if (!isSeparate) { ResetPos(); }
    }

    public const float ScatterImpulse = 20f;

    /// <summary>Threshold factor by frame rate (finer on fast devices) times the display's scale.</summary>
    public float GetValueDistance(float fps)
    {
        float factor = fps > 60 ? LodFactorFast : fps > 30 ? LodFactorMedium : LodFactorSlow;
        return factor * transform.localScale.X;
    }

    public void SetLODValueByFPS(float fps)
    {
        _lodFps = fps;
        float v = GetValueDistance(fps);
        for (int i = 0; i < numberModelInstantiated.Count; i++)
        {
            var lod = numberModelInstantiated[i].LodGroup;
            if (lod is null || lod.levels.Count < 3) { continue; }
            lod.levels[0].screenRelativeTransitionHeight = v;
            lod.levels[1].screenRelativeTransitionHeight = v / 2f;
            lod.levels[2].screenRelativeTransitionHeight = v / 4f;
        }
    }

    public void StopAnimation()
    {
        if (_anim is not null) { _anim.speed = 0; }
    }

    public void PlayLoseAnimation() => _anim?.SetTrigger("Lose");
}
