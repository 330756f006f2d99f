using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.App.Showcase;

/// <summary>A box volume: every watched block entering it swaps between its own colour and <see cref="colour"/>, with a small burst.</summary>
public sealed class RecolourVolume : Component
{
    public Vector3 size = Vector3.One;
    public Color colour = Color.yellow;
    public ParticleSystem? burst;
    private readonly List<(MeshRenderer renderer, Color own, bool inside, bool swapped)> _watched = new();

    public void Watch(MeshRenderer renderer) => _watched.Add((renderer, renderer.sharedMaterial?.color ?? Color.white, false, false));

    public override void Update()
    {
        var half = size * 0.5f;
        var c = transform.position;
        for (int i = 0; i < _watched.Count; i++)
        {
            var (r, own, inside, swapped) = _watched[i];
            var p = r.transform.position;
            bool now = MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Y - c.Y) <= half.Y && MathF.Abs(p.Z - c.Z) <= half.Z;
            if (now && !inside)
            {
                swapped = !swapped;
                r.material.color = swapped ? colour : own;
                if (burst is not null) { burst.transform.position = new Vector3(p.X, c.Y, c.Z); burst.Play(); }
            }
            _watched[i] = (r, own, now, swapped);
        }
    }
}
