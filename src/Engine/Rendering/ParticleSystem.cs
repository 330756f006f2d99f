using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Bursts of small particles from the node's position: each flies off in a random upward-biased direction,
/// falls with <see cref="gravity"/>, shrinks and fades over its lifetime. Simulated in LateUpdate with its own
/// seeded random (the game's random sequence is left alone), so runs repeat exactly; drawn by the backend as small cubes.
/// The particle buffer is made when the system wakes (room for a few bursts) and grows only for more, so playing allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component, IRegistryItem
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
    }

    public int burstCount = 24;
    public float lifetime = 0.8f;
    public float startSpeed = 5f;
    public float startSize = 0.18f;
    public Color startColor = new(1f, 0.85f, 0.3f);
    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Spread of lifetime, speed and size as a share (0.3 = ±30 %).</summary>
    public float randomness = 0.3f;
    public bool playOnEnable;
    public int randomSeed = 1;
    public int RegistrySlot { get; set; } = -1;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _plays;
    private float _shareCarry;
    private Random? _random;

    public bool isPlaying => _count > 0;
    public int particleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Bursts the buffer holds from the start: a hit effect replayed every few physics steps (a damage zone ticks
    /// every 0.06 s) keeps a dozen bursts in flight. A system that overlaps more grows it when it plays.
    /// </summary>
    public const int ReservedBursts = 16;

    /// <summary>The random and the buffer are made when the system wakes with its scene (or is cloned into a pool), not at its first burst.</summary>
    public override void Awake() => Reserve();

    /// <summary>A clone draws its own sequence from the seed, not the original's.</summary>
    protected internal override void OnCloned(Component original)
    {
        _random = null;
        Reserve();
    }

    private void Reserve()
    {
        _random ??= new Random(randomSeed);
        int reserve = Math.Max(0, burstCount) * ReservedBursts;
        if (_particles.Length < reserve) { _particles = new Particle[reserve]; }
    }

    public override void OnEnable()
    {
        RenderWorld.Of(Node.Engine!).Particles.Add(this);
        if (playOnEnable) { Play(); }
    }

    public override void OnDisable()
    {
        RenderWorld.Of(Node.Engine!).Particles.Remove(this);
        Clear();
    }

    /// <summary>Emits one burst of <see cref="burstCount"/> particles (added to those still flying).</summary>
    public void Play() => Emit(burstCount);

    /// <summary>
    /// Emits the quality preset's share of <paramref name="count"/> particles. The fractions left over are kept, so
    /// a trickle of one particle a frame at a quarter share still emits one particle every fourth frame.
    /// </summary>
    public void Emit(int count)
    {
        if (count <= 0) { return; }
        float share = QualityState.Of(Node.Engine ?? GameEngine.Current).Current.particleShare;
        if (share < 1f)
        {
            _shareCarry += count * share;
            count = (int)_shareCarry;
            _shareCarry -= count;
            if (count <= 0) { return; }
        }
        _random ??= new Random(randomSeed);
        _plays++;
        if (_count + count > _particles.Length) { Array.Resize(ref _particles, Math.Max(_count + count, _particles.Length * 2)); }
        var origin = transform.position;
        for (int i = 0; i < count; i++)
        {
            var dir = new Vector3(Next() * 2 - 1, Next() * 0.8f + 0.4f, Next() * 2 - 1);
            dir = dir.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(dir);
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = dir * startSpeed * Vary(),
                lifetime = Math.Max(0.05f, lifetime * Vary()),
                size = startSize * Vary(),
            };
        }
    }

    /// <summary>Stops the effect: particles in flight disappear.</summary>
    public void Stop() => Clear();

    public void Clear() => _count = 0;

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    /// <summary>Colour and size of a particle now: it fades and shrinks towards the end of its life.</summary>
    public (Color color, float size) Look(in Particle p)
    {
        float left = 1f - p.age / p.lifetime;
        return (startColor.WithAlpha(startColor.a * Math.Clamp(left * 2f, 0f, 1f)), p.size * (0.4f + 0.6f * left));
    }

    private float Next() => (float)_random!.NextDouble();
    private float Vary() => 1f + (Next() * 2f - 1f) * randomness;
}
