using System.Collections;
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A paid revive must let the runner play on. Before the countdown, the object that ended the run, and every road
/// number too large for the revived value and every deadly obstacle that overlaps the runner's place or stands in
/// its lane a short way ahead, breaks and is cleared: numbers burst into their voxels, walls shrink to nothing,
/// blades, rails, spikes and draining floors burst and go. What stands further on is the player's to dodge.
/// </summary>
public sealed class ReviveClearance
{
    /// <summary>
    /// Seconds of running kept clear ahead. When the countdown ends the runner reaches its speed within a few frames;
    /// a player who has just watched a countdown needs about a second to take the road in and half a second to drag
    /// across a lane (a wall is 4.5 wide, a number row's gaps about as much). At the start speed of 15 that is 22.5
    /// units, a little more than the gap between two rows of numbers; at the top speed of 60 it is 90.
    /// </summary>
    public const float CLEAR_SECONDS = 1.5f;
    /// <summary>Never less than this ahead, whatever the speed: the runner's own length and a row after it.</summary>
    public const float MIN_CLEAR_AHEAD = 10f;
    /// <summary>How far behind the runner's middle an object still counts as where it stands (it died inside it).</summary>
    public const float CLEAR_BEHIND = 2f;
    /// <summary>Added to each side of the runner's width: a number grazed by the edge of the display still kills.</summary>
    public const float LANE_MARGIN = 0.5f;
    /// <summary>How long a broken number's voxels lie on the road before the number is put away.</summary>
    public const float DEBRIS_SECONDS = 1f;
    /// <summary>A wall shrinks to nothing in the time a wall drain takes.</summary>
    public const float WALL_SHRINK_SECONDS = 0.5f;
    /// <summary>Blades, rails, spikes and floors shrink away while their burst flies.</summary>
    public const float OBSTACLE_SHRINK_SECONDS = 0.25f;

    private readonly List<Node> _cleared = new();

    /// <summary>The stage objects the last revive cleared (their roots).</summary>
    public IReadOnlyList<Node> Cleared => _cleared;

    /// <summary>How far ahead is cleared for a runner running at <paramref name="speed"/>.</summary>
    public static float ClearAhead(float speed) => MathF.Max(MIN_CLEAR_AHEAD, speed * CLEAR_SECONDS);

    /// <summary>
    /// Clears the road for <paramref name="player"/>, who stands revived in its lane (the follower's point plus
    /// its sideways offset); <paramref name="cause"/> is the object that ended the run, cleared wherever it is.
    /// Routines and effects run on <paramref name="host"/>. Returns how many objects were cleared.
    /// </summary>
    public int Clear(StageSetup? setup, PlayerController player, Node? cause, Component host)
    {
        _cleared.Clear();
        var follower = player.PlayerFollowPath?.Follower;
        if (setup is null || follower is null) { return 0; }
        var sample = follower.result;
        var forward = sample.forward.LengthSquared() > 0 ? Vector3.Normalize(sample.forward) : Vector3.UnitZ;
        var right = sample.right.LengthSquared() > 0 ? Vector3.Normalize(sample.right) : Vector3.UnitX;
        var origin = sample.position + right * follower.motionOffset.X;
        float ahead = ClearAhead(player.CalculatePlayerSpeedGamePlay());
        float halfLane = MathF.Max(PlayerTemplates.MIN_BODY_WIDTH, player.NumberModelWidthScaled * PlayerTemplates.MODEL_SCALE) / 2f + LANE_MARGIN;
        var burst = player.PlayerCollision?.hitDecreaseNumberEffect;

        var objects = setup.stageObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var root = objects[i].Node;
            if (root.IsDestroyed || !root.activeInHierarchy) { continue; }
            bool isCause = cause is not null && IsWithin(cause, root);
            var danger = Danger(root, player);
            if (danger == Kind.None && !isCause) { continue; }
            if (!isCause)
            {
                if (!TryRegion(root, out var region)) { continue; }
                var (along, halfAlong) = Project(region, origin, forward);
                var (side, halfSide) = Project(region, origin, right);
                if (MathF.Abs(side) >= halfSide + halfLane) { continue; }
                if (along + halfAlong <= -CLEAR_BEHIND || along - halfAlong >= ahead) { continue; }
            }
            Break(root, danger, burst, host);
            _cleared.Add(root);
        }
        return _cleared.Count;
    }

    private enum Kind { None, Number, Wall, Obstacle }

    /// <summary>What in this object would end the run of the revived runner, if it touched it now.</summary>
    private static Kind Danger(Node root, PlayerController player)
    {
        int p = player.PlayerNumber;
        var number = root.GetComponentInChildren<InteractNumber>();
        if (number is not null)
        {
            if (!number.Node.activeInHierarchy) { return Kind.None; }
            int n = number.Number;
            return n > p || (n < 0 && p + n <= 0) ? Kind.Number : Kind.None;
        }
        var wall = root.GetComponentInChildren<WallObstacle>();
        if (wall is not null)
        {
            // A wall acts once: one whose collider the runner already switched off is harmless.
            return !player.isInvincible && wall.Number >= p && HasEnabledCollider(root) ? Kind.Wall : Kind.None;
        }
        var zone = root.GetComponentInChildren<DamageOnTouch>();
        if (zone is not null)
        {
            if (player.isInvincible || !TryRegion(root, out var region)) { return Kind.None; }
            // Crossed at the zone's held speed, it drains once per tick; the runner must come out with something left.
            float crossing = 2f * MathF.Max(region.extents.X, region.extents.Z) / PlayerCollision.ZONE_SPEED;
            int ticks = (int)MathF.Ceiling(crossing / PlayerCollision.DAMAGE_INTERVAL);
            return p - ticks * zone.DamagePerSec <= 0 ? Kind.Obstacle : Kind.None;
        }
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (Touches(c) && (c.Node.CompareTag(Const.KILL_TAG) || c.Node.layer == GameLayers.KILL)) { return Kind.Obstacle; }
        }
        return Kind.None;
    }

    /// <summary>A collider the runner can meet: switched on, and not a voxel of a broken piece (those never touch it).</summary>
    private static bool Touches(Collider c) => c.enabled && c.Node.layer != GameLayers.FRAGMENT;

    private static bool HasEnabledCollider(Node root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>()) { if (Touches(c)) { return true; } }
        return false;
    }

    private static bool IsWithin(Node node, Node root)
    {
        for (var n = node; n is not null; n = n.transform.Parent?.Node)
        {
            if (n == root) { return true; }
        }
        return false;
    }

    /// <summary>
    /// The world box of what can touch the runner: the object's colliders, and for a saw the whole rail its blade
    /// sweeps along (the blade is wherever its sweep has brought it when the countdown ends).
    /// </summary>
    private static bool TryRegion(Node root, out Bounds region)
    {
        region = default;
        bool any = false;
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (!Touches(c)) { continue; }
            var b = c.bounds;
            if (any) { region.Encapsulate(b); } else { region = b; any = true; }
        }
        var saw = root.GetComponent<Saw>();
        if (saw?.sawModel is { } blade && any)
        {
            float reach = MathF.Max(0f, saw.Width / 2f - 0.5f);
            var y = blade.transform.localPosition.Y;
            var halfBlade = region.extents;
            region.Encapsulate(root.transform.TransformPoint(new Vector3(-reach, y, 0)) - halfBlade);
            region.Encapsulate(root.transform.TransformPoint(new Vector3(reach, y, 0)) + halfBlade);
            region.Encapsulate(root.transform.TransformPoint(new Vector3(-reach, y, 0)) + halfBlade);
            region.Encapsulate(root.transform.TransformPoint(new Vector3(reach, y, 0)) - halfBlade);
        }
        return any;
    }

    /// <summary>Where a box lies along <paramref name="axis"/> from <paramref name="origin"/>: its middle and half its extent.</summary>
    private static (float middle, float half) Project(Bounds box, Vector3 origin, Vector3 axis)
    {
        var e = box.extents;
        return (Vector3.Dot(box.center - origin, axis), MathF.Abs(axis.X) * e.X + MathF.Abs(axis.Y) * e.Y + MathF.Abs(axis.Z) * e.Z);
    }

    private static void Break(Node root, Kind kind, Node? burst, Component host)
    {
        // Nothing cleared may touch the runner again, from this frame on (its flying voxels never could).
        foreach (var c in root.GetComponentsInChildren<Collider>()) { if (c.Node.layer != GameLayers.FRAGMENT) { c.enabled = false; } }
        var number = root.GetComponentInChildren<InteractNumber>();
        if (number is not null)
        {
            GameAudio.Play(Const_Sound.Break);
            number.characterNumber?.ChangeStateNumberModel(true, false);
            host.StartRoutine(PutNumberAway(number));
            return;
        }
        var at = TryCentre(root);
        PlayBurst(burst, at, host);
        var wall = root.GetComponentInChildren<WallObstacle>();
        if (wall is not null)
        {
            GameAudio.Play(Const_Sound.Decrease);
            float from = wall.Number;
            Tweens.To(() => from, v =>
            {
                if (wall.IsDestroyed || wall.Number <= 0) { return; }
                wall.Number = MathUtil.RoundToInt(v);
                wall.SetLength(0);
            }, 0f, WALL_SHRINK_SECONDS);
            return;
        }
        GameAudio.Play(Const_Sound.Break);
        Tweens.Scale(root.transform, 0f, OBSTACLE_SHRINK_SECONDS).OnComplete(() =>
        {
            // Put back at its record's scale the next time the stage sets it up.
            if (!root.IsDestroyed) { root.SetActive(false); }
        });
    }

    private static Vector3 TryCentre(Node root) => TryRegion(root, out var b) ? b.center : root.transform.position;

    /// <summary>The broken number's voxels lie a moment; then it is put away whole, as an absorbed number is.</summary>
    private static IEnumerator PutNumberAway(InteractNumber number)
    {
        yield return Wait.Seconds(DEBRIS_SECONDS);
        if (number.IsDestroyed) { yield break; }
        number.Node.SetActive(false);
        number.characterNumber?.ChangeStateNumberModel(false, false);
        foreach (var c in number.Node.GetComponentsInChildren<Collider>(true)) { if (c.Node.layer != GameLayers.FRAGMENT) { c.enabled = true; } }
    }

    private static void PlayBurst(Node? template, Vector3 at, Component host)
    {
        if (template is null) { return; }
        var effect = Pool.Spawn(template, at, Quaternion.Identity, null);
        effect.GetComponent<ParticleSystem>()?.Play();
        host.StartRoutine(DespawnLater(effect));
    }

    private static IEnumerator DespawnLater(Node effect)
    {
        yield return Wait.Seconds(DEBRIS_SECONDS);
        if (!effect.IsDestroyed && Pool.IsSpawned(effect)) { Pool.Despawn(effect); }
    }
}
