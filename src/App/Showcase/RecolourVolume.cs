using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.App.Showcase;

/// <summary>A trigger box: every block entering it swaps between its own colour and <see cref="colour"/>, with a small burst.</summary>
public sealed class RecolourVolume : Component
{
    public Color colour = Color.yellow;
    public ParticleSystem? burst;
    private readonly Dictionary<MeshRenderer, Color> _ownColours = new();

    public override void OnTriggerEnter(Collider other)
    {
        var r = other.GetComponent<MeshRenderer>();
        if (r is null) { return; }
        if (!_ownColours.TryGetValue(r, out var own))
        {
            own = r.sharedMaterial?.color ?? Color.white;
            _ownColours[r] = own;
        }
        r.material.color = r.material.color == colour ? own : colour;
        if (burst is not null)
        {
            var p = other.transform.position;
            burst.transform.position = new Vector3(p.X, transform.position.Y, transform.position.Z);
            burst.Play();
        }
    }
}
