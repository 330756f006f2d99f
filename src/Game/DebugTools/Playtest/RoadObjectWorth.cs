using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// What a road object means to a runner of a given value, as a player reads it off the screen: how much a lane
/// through it is worth (a number to take, a larger number, a wall, a hazard) and how wide it is.
/// </summary>
public static class RoadObjectWorth
{
    /// <summary>The runner's narrowest half width (a one-digit body).</summary>
    public const float PLAYER_HALF_WIDTH = 0.8f;

    /// <summary>
    /// The parts of one road object that tell what it is: for each kind the first one in the object or below it
    /// (active nodes, depth first), as <c>GetComponentInChildren</c> finds them, gathered in one walk.
    /// </summary>
    public struct Parts
    {
        public InteractNumber? number;
        public WallObstacle? wall;
        public Saw? saw;
        public BulkHead? bulkHead;
        public DamageOnTouch? damage;
        public Collider? collider;
        public int layer;
    }

    /// <summary>The parts of an active object (an inactive one has none).</summary>
    public static Parts Read(StageObject obj)
    {
        var parts = new Parts { layer = obj.Node.layer };
        Collect(obj.Node, ref parts);
        return parts;
    }

    private static void Collect(Node node, ref Parts parts)
    {
        if (!node.activeInHierarchy) { return; }
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) { continue; }
            if (parts.number is null && c is InteractNumber n) { parts.number = n; }
            if (parts.wall is null && c is WallObstacle w) { parts.wall = w; }
            if (parts.saw is null && c is Saw s) { parts.saw = s; }
            if (parts.bulkHead is null && c is BulkHead b) { parts.bulkHead = b; }
            if (parts.damage is null && c is DamageOnTouch d) { parts.damage = d; }
            if (parts.collider is null && c is Collider col) { parts.collider = col; }
        }
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++) { Collect(t.GetChild(i).Node, ref parts); }
    }

    /// <summary>Half the width the object takes across the road (a saw: its whole sweep).</summary>
    /// <summary>How far the object reaches either side of its middle across the road (along <paramref name="right"/>).</summary>
    public static float HalfWidth(in Parts parts, Vector3 right)
    {
        if (parts.saw is { } saw) { return MathF.Max(saw.Width / 2f, 1f); }
        return parts.collider is null ? 1f : MathF.Max(RoadPlace.Reach(parts.collider, right), 0.5f);
    }

    /// <summary>Worth of running into the object with <paramref name="value"/>: positive for a number to take, strongly negative for what ends the run.</summary>
    public static float Value(in Parts parts, int value)
    {
        if (parts.number is { } n)
        {
            if (n.Number < 0) { return n.Number * 3f; }
            return n.Number <= value ? 10f + n.Number : -100000f;
        }
        if (parts.wall is { } wall) { return wall.Number >= value ? -50000f : -5f * wall.Number - 20f; }
        if (parts.saw is not null || parts.bulkHead is not null) { return -60000f; }
        if (parts.damage is not null) { return -300f; }
        if (parts.layer == GameLayers.KILL) { return -80000f; }
        return 0f;
    }
}
