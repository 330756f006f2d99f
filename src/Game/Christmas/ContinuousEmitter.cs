using DigitRun.Engine;

/// <summary>Keeps a particle system emitting at a steady rate (per second of game time) while it is active.</summary>
public sealed class ContinuousEmitter : Component
{
    public ParticleSystem? system;
    public float perSecond = 30;
    private float _due;

    public override void Update()
    {
        if (system is null || perSecond <= 0) { return; }
        _due += perSecond * Time.deltaTime;
        int n = (int)_due;
        if (n <= 0) { return; }
        _due -= n;
        system.Emit(n);
    }
}
