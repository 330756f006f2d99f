using System.Globalization;
using System.Text;
using DigitRun.Engine;

/// <summary>
/// What a playtest run met in its last second of running: the runner's place (and height, in a jump), value and
/// body width every frame,
/// and every ten frames the colliders near it (their sideways and along-the-road extent, the number they carry),
/// and where along the road its value changed over the whole run.
/// Kept in rings, so a long run costs no more than a short one; <see cref="Write"/> gives the text of a lost run.
/// </summary>
public sealed class PlaytestTrace
{
    public const int FRAMES = 60;
    public const int SNAPSHOT_EVERY = 10;
    /// <summary>Colliders this far behind or ahead of the runner are listed.</summary>
    public const float BEHIND = 3f, AHEAD = 20f;

    public readonly record struct RunnerFrame(float Time, float Distance, float X, float Height, int Value, float Width);
    public readonly record struct NearCollider(string Key, string Node, float Ahead, float MinX, float MaxX, float MinZ, float MaxZ, int? Number, bool Trigger);

    private readonly RunnerFrame[] _frames = new RunnerFrame[FRAMES];
    private readonly (RunnerFrame at, List<NearCollider> near)[] _snapshots = new (RunnerFrame, List<NearCollider>)[FRAMES / SNAPSHOT_EVERY + 1];
    // Every change of the runner's value over the whole run (a few dozen), to show how far it strayed from the plan.
    private readonly List<(float distance, int value)> _values = new();
    private int _count;
    private int _snapshotCount;

    /// <summary>Frames recorded so far (the rings keep the last ones).</summary>
    public int Count => _count;

    /// <summary>Records one frame while the runner is running; other frames (the loss animation, the result) are left out.</summary>
    public void Record(GamePlayController play, PlayerController player)
    {
        if (player.PlayerState != PlayerState.Running) { return; }
        var follower = player.PlayerFollowPath?.Follower;
        var road = play.stageSetup?.mainSpline;
        if (follower is null || road is null || play.stageSetup is null) { return; }
        float here = road.DistanceAtPercent(follower.result.percent);
        float width = player.bodyCollider is { } body ? body.size.X : 0f;
        var frame = new RunnerFrame(Time.time, here, follower.motionOffset.X, player.transform.position.Y, player.PlayerNumber, width);
        _frames[_count % FRAMES] = frame;
        if (_values.Count == 0 || _values[^1].value != frame.Value) { _values.Add((here, frame.Value)); }
        if (_count % SNAPSHOT_EVERY == 0) { _snapshots[_snapshotCount++ % _snapshots.Length] = (frame, Near(play.stageSetup, road, here)); }
        _count++;
    }

    private static List<NearCollider> Near(StageSetup setup, SplinePath road, float here)
    {
        var near = new List<NearCollider>();
        foreach (var obj in setup.stageObjects)
        {
            if (obj is null || obj.IsDestroyed || !obj.Node.activeInHierarchy) { continue; }
            // In road units (along and across the road where the object stands), so a bend reads as a straight road.
            var frame = RoadPlace.Frame(road, obj.transform.position);
            float ahead = frame.Along - here;
            if (ahead < -BEHIND || ahead > AHEAD) { continue; }
            int? number = obj.GetComponentInChildren<InteractNumber>() is { } n ? n.Number : obj.GetComponentInChildren<WallObstacle>() is { } w ? w.Number : null;
            foreach (var collider in obj.GetComponentsInChildren<Collider>())
            {
                if (!collider.enabled || !collider.Node.activeInHierarchy) { continue; }
                var b = collider.bounds;
                float a0 = float.MaxValue, a1 = float.MinValue, c0 = float.MaxValue, c1 = float.MinValue;
                for (int k = 0; k < 4; k++)
                {
                    var corner = new System.Numerics.Vector3((k & 1) == 0 ? b.min.X : b.max.X, b.center.Y, (k & 2) == 0 ? b.min.Z : b.max.Z);
                    var (along, across) = frame.Place(corner);
                    a0 = MathF.Min(a0, along); a1 = MathF.Max(a1, along); c0 = MathF.Min(c0, across); c1 = MathF.Max(c1, across);
                }
                near.Add(new NearCollider(obj.KeyName, collider.Node.name, ahead, c0, c1, a0 - here, a1 - here, number, collider.isTrigger));
            }
        }
        near.Sort((a, b) => a.MinZ.CompareTo(b.MinZ));
        return near;
    }

    /// <summary>The last second as text: one line per frame, the colliders near the runner every tenth frame.</summary>
    public string Write(string title)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine(title);
        if (_count == 0) { text.AppendLine("  the runner never ran"); return text.ToString(); }
        text.Append("  value along the road:");
        foreach (var (distance, value) in _values) { text.Append(string.Format(c, " {0:0}:{1}", distance, value)); }
        text.AppendLine();
        int first = Math.Max(0, _count - FRAMES);
        int firstSnapshot = Math.Max(0, _snapshotCount - _snapshots.Length);
        int s = firstSnapshot;
        for (int i = first; i < _count; i++)
        {
            var f = _frames[i % FRAMES];
            text.AppendLine(string.Format(c, "  t {0,7:0.000}  at {1,7:0.00}  x {2,6:0.00}  y {3,5:0.00}  value {4,6}  width {5,5:0.00}  body [{6:0.00}, {7:0.00}]",
                f.Time, f.Distance, f.X, f.Height, f.Value, f.Width, f.X - f.Width / 2f, f.X + f.Width / 2f));
            while (s < _snapshotCount && _snapshots[s % _snapshots.Length].at.Time <= f.Time)
            {
                var (at, near) = _snapshots[s % _snapshots.Length];
                if (at.Time == f.Time)
                {
                    foreach (var n in near)
                    {
                        bool overlaps = n.MaxX >= at.X - at.Width / 2f && n.MinX <= at.X + at.Width / 2f;
                        text.AppendLine(string.Format(c, "      {0,-14} {1,-16} ahead {2,6:0.00}  x [{3,6:0.00}, {4,6:0.00}]  z [{5,6:0.00}, {6,6:0.00}]{7}{8}{9}",
                            n.Key, n.Node, n.Ahead, n.MinX, n.MaxX, n.MinZ, n.MaxZ,
                            n.Number is { } v ? "  number " + v.ToString(c) : "", n.Trigger ? "  trigger" : "", overlaps ? "  IN LINE" : ""));
                    }
                }
                s++;
            }
        }
        return text.ToString();
    }
}
