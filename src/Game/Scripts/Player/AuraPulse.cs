using DigitRun.Engine;

/// <summary>Keeps an aura alive while it is shown: a few sparks every quarter second.</summary>
public class AuraPulse : Component
{
    public ParticleSystem? particles;
    public float interval = 0.25f;
    public int perPulse = 4;

    private float _next;

    public override void Update()
    {
        if (particles is null || Time.time < _next) { return; }
        _next = Time.time + interval;
        particles.Emit(perPulse);
    }
}
