using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A burst of confetti on a canvas: coloured paper strips shot up and out from the effect's centre, tumbling
/// down under gravity and fading at the end. The strips are made once and reused by every burst; each burst
/// draws its directions from the effect's own seeded random, so a burst looks the same on every run.
/// Runs on real time, so it also plays over a stopped game.
/// </summary>
public sealed class ConfettiEffect : Component
{
    public int count = 40;
    public float lifetime = 3f;
    public float speed = 1600;
    /// <summary>Direction of the burst in degrees (90 = straight up).</summary>
    public float angle = 90;
    public float spreadDegrees = 70;
    public float gravity = -1500;
    public int seed = 1;
    public Color[] colors =
    {
        Color.FromHex("#FFC93C"), Color.FromHex("#FF5A5F"), Color.FromHex("#3D8BFF"),
        Color.FromHex("#2FC16B"), Color.FromHex("#7B5CFF"), Color.FromHex("#19C3B1"),
    };

    private Image[] _pieces = Array.Empty<Image>();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _spin = Array.Empty<float>();
    private float _age = -1;
    private Random? _random;

    public bool isPlaying => _age >= 0 && _age < lifetime;
    public int burstCount { get; private set; }

    /// <summary>The strips are made with the screen, so the bursts during its animation allocate nothing.</summary>
    public override void Start()
    {
        EnsurePieces();
        _random ??= new Random(seed);
    }

    public void Play()
    {
        EnsurePieces();
        _random ??= new Random(seed);
        for (int i = 0; i < _pieces.Length; i++)
        {
            float a = (angle + ((float)_random.NextDouble() * 2 - 1) * spreadDegrees) * MathF.PI / 180;
            float s = speed * (0.55f + 0.45f * (float)_random.NextDouble());
            _velocity[i] = new Vector2(MathF.Cos(a) * s, MathF.Sin(a) * s);
            _spin[i] = ((float)_random.NextDouble() * 2 - 1) * 720;
            var piece = _pieces[i];
            piece.transform.localPosition = Vector3.Zero;
            piece.transform.localEulerAngles = new Vector3(0, 0, (float)_random.NextDouble() * 360);
            piece.color = colors[i % colors.Length];
            piece.Node.SetActive(true);
        }
        _age = 0;
        burstCount++;
    }

    public override void Update()
    {
        if (_age < 0) { return; }
        float dt = Time.unscaledDeltaTime;
        _age += dt;
        if (_age >= lifetime)
        {
            foreach (var p in _pieces) { p.Node.SetActive(false); }
            _age = -1;
            return;
        }
        float fade = MathUtil.Clamp01((lifetime - _age) / 0.5f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            var v = _velocity[i];
            v.Y += gravity * dt;
            // Paper flutters: strong air drag gives it a slow fall.
            v *= 1 - 2.2f * dt;
            _velocity[i] = v;
            var t = _pieces[i].transform;
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, 0);
            var e = t.localEulerAngles;
            t.localEulerAngles = new Vector3(0, 0, e.Z + _spin[i] * dt);
            var c = _pieces[i].color;
            _pieces[i].color = c.WithAlpha(fade);
        }
    }

    private void EnsurePieces()
    {
        if (_pieces.Length == count) { return; }
        _pieces = new Image[count];
        _velocity = new Vector2[count];
        _spin = new float[count];
        var random = new Random(seed * 7919);
        for (int i = 0; i < count; i++)
        {
            bool strip = i % 3 != 0;
            var size = strip ? new Vector2(18 + random.Next(10), 34 + random.Next(16)) : new Vector2(26, 26);
            var piece = Ui.Panel(Node, "Piece", Anchors.Center, size, colors[i % colors.Length], strip ? 3 : 13).NoRaycast();
            piece.Node.SetActive(false);
            _pieces[i] = piece;
        }
    }
}
