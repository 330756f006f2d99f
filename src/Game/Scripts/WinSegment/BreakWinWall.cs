using System.Collections;
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The breakable model of a win-zone wall: hit by the player's body, it bursts into its pre-broken pieces
/// and the whole wall goes away a second later. <see cref="Restore"/> makes a pooled wall whole again.
/// </summary>
public class BreakWinWall : Component
{
    public WallBreakable? _wallBreakable;
    public Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    public Node? normalModel;
    public Node? generatedPieces;
    public float targetMass = 1f;
    public float Force = 1500f;
    /// <summary>Local placement of every piece in the whole wall, to put them back on reuse.</summary>
    public Vector3[] pieceHome = Array.Empty<Vector3>();

    private bool _broken;

    public override void OnCollisionEnter(Collision collision)
    {
        if (_broken || !collision.gameObject.CompareTag(Const.PLAYER_TAG)) { return; }
        _broken = true;
        _wallBreakable?.PlayWallBreakSfx();
        GameAudio.Vibrate("peek");
        generatedPieces?.SetActive(true);
        OnBreak(transform.position, targetMass, Force);
        normalModel?.SetActive(false);
    }

    public void OnBreak(Vector3 playerPos, float mass, float force)
    {
        for (int i = 0; i < _rigidbodies.Length; i++)
        {
            var body = _rigidbodies[i];
            body.isKinematic = false;
            body.useGravity = true;
            body.mass = mass;
            body.AddExplosionForce(force, playerPos, 1f);
        }
        StartRoutine(HideWallLater());
    }

    private IEnumerator HideWallLater()
    {
        yield return Wait.Seconds(1f);
        (_wallBreakable?.Node ?? Node).SetActive(false);
    }

    public void Restore()
    {
        _broken = false;
        normalModel?.SetActive(true);
        generatedPieces?.SetActive(false);
        for (int i = 0; i < _rigidbodies.Length; i++)
        {
            var body = _rigidbodies[i];
            body.isKinematic = true;
            body.velocity = Vector3.Zero;
            if (i < pieceHome.Length)
            {
                body.transform.localPosition = pieceHome[i];
                body.transform.localRotation = Quaternion.Identity;
            }
        }
    }
}
