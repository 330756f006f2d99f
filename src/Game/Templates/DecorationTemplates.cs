using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Scenery beside the road. Each stands on its own small island (top at height 0) so it does not float in the
/// sky next to the road; none has a collider, so nothing the player does touches it.
/// </summary>
public static class DecorationTemplates
{
    /// <summary>Decorations stand at least this far from the road's centre line, clear of the 14-wide road.</summary>
    public const float MIN_DISTANCE_FROM_ROAD = 10f;

    public static Node BuildTree() => Island(StageKeys.TREE, 4f)
        .Add(new Vector3(0, 1.2f, 0), new Vector3(0.7f, 2.4f, 0.7f), Palette.Trunk)
        .Add(new Vector3(0, 3.4f, 0), new Vector3(2.6f, 2.4f, 2.6f), Palette.Leaves, new Vector3(0, 45, 0))
        .Add(new Vector3(0, 4.9f, 0), new Vector3(1.5f, 1.2f, 1.5f), Palette.Leaves)
        .Finish();

    public static Node BuildRock() => Island(StageKeys.ROCK, 4f)
        .Add(new Vector3(0, 0.7f, 0), new Vector3(2.2f, 1.4f, 1.8f), Palette.Stone, new Vector3(0, 30, 8))
        .Add(new Vector3(1.2f, 0.35f, 0.9f), new Vector3(0.8f, 0.7f, 0.8f), Palette.Stone, new Vector3(0, 15, 0))
        .Finish();

    public static Node BuildFlag() => Island(StageKeys.FLAG, 3f)
        .Add(new Vector3(0, 2.5f, 0), new Vector3(0.2f, 5f, 0.2f), Palette.RoadEdge)
        .Add(new Vector3(0.9f, 4.3f, 0), new Vector3(1.6f, 1f, 0.08f), Palette.FlagCloth)
        .Finish();

    private static IslandBuilder Island(string keyName, float size)
    {
        var root = TemplateParts.StageObjectRoot(keyName);
        root.layer = GameLayers.DECORATION;
        var model = new BoxModel()
            .Add(new Vector3(0, -0.25f, 0), new Vector3(size, 0.5f, size), Palette.Grass)
            .Add(new Vector3(0, -1.5f, 0), new Vector3(size * 0.8f, 2f, size * 0.8f), Palette.Dirt);
        return new IslandBuilder(root, model);
    }

    private sealed class IslandBuilder(Node root, BoxModel model)
    {
        public IslandBuilder Add(Vector3 center, Vector3 size, Color color, Vector3 euler = default)
        {
            model.Add(center, size, color, euler);
            return this;
        }

        public Node Finish()
        {
            model.AttachTo(root);
            return root;
        }
    }
}
