/*
 * Builds the winter decorations and particle effects as node trees made wholly in code. Each
 * decoration builder creates a template root, stacks coloured boxes on a BoxModel, attaches them
 * to that root and returns it, ready to be copied with Node.Instantiate. The effect builders
 * instead go through Effect, which adds a configured, inactive child to the node the caller passes
 * in. The only shared state is the fixed palette.
 */
using System.Numerics;
using DigitRun.Engine;

/// <summary>The Christmas dressing's pieces, built in code: snowy pines, a snowman, a gift, and the frost and snow effects.</summary>
public static class ChristmasTemplates
{
    /// <summary>
    /// Used by the decorations and also as the particle colour of the snow and the puff, so a
    /// change here shows in both.
    /// </summary>
    private static readonly Color Snow = Color.FromHex("#F4F8FF");
    private static readonly Color Pine = Color.FromHex("#1F7A4D");
    private static readonly Color PineDark = Color.FromHex("#17603C");
    private static readonly Color Bark = Color.FromHex("#7A4A2A");

    public static Node BuildPine()
    {
        var root = Node.CreateTemplate("SnowyPine");
        // Read each pair as centre and size: the snow slab spans y -0.4 to 0, so the trunk (0.9 ±
        // 0.9) stands on the root's y = 0. Each higher tier starts slightly below the top of the
        // one beneath, which leaves no gaps.
        new BoxModel()
            .Add(new Vector3(0, -0.2f, 0), new Vector3(4f, 0.4f, 4f), Snow)
            .Add(new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f), Bark)
            .Add(new Vector3(0, 2.2f, 0), new Vector3(3.2f, 1.4f, 3.2f), PineDark, new Vector3(0, 45, 0))
            .Add(new Vector3(0, 2.95f, 0), new Vector3(3.0f, 0.25f, 3.0f), Snow, new Vector3(0, 45, 0))
            .Add(new Vector3(0, 3.6f, 0), new Vector3(2.3f, 1.2f, 2.3f), Pine)
            .Add(new Vector3(0, 4.25f, 0), new Vector3(2.1f, 0.22f, 2.1f), Snow)
            .Add(new Vector3(0, 4.9f, 0), new Vector3(1.3f, 1.1f, 1.3f), PineDark, new Vector3(0, 45, 0))
            .Add(new Vector3(0, 5.55f, 0), new Vector3(0.6f, 0.6f, 0.6f), Snow)
            .AttachTo(root);
        return root;
    }

    public static Node BuildSnowman()
    {
        var root = Node.CreateTemplate("Snowman");
        // The nose spans z -0.9 to -0.4 while the head ends at -0.5, so it sticks out 0.4 and the
        // snowman faces -Z.
        new BoxModel()
            .Add(new Vector3(0, -0.2f, 0), new Vector3(3.4f, 0.4f, 3.4f), Snow)
            .Add(new Vector3(0, 0.9f, 0), new Vector3(2f, 1.8f, 2f), Snow)
            .Add(new Vector3(0, 2.4f, 0), new Vector3(1.4f, 1.3f, 1.4f), Snow)
            .Add(new Vector3(0, 3.45f, 0), new Vector3(1f, 0.9f, 1f), Snow)
            .Add(new Vector3(0, 3.45f, -0.65f), new Vector3(0.16f, 0.16f, 0.5f), Color.FromHex("#FF8A3D"))
            .Add(new Vector3(0, 4.1f, 0), new Vector3(1.1f, 0.5f, 1.1f), Color.FromHex("#2D3047"))
            .Add(new Vector3(0, 2.95f, 0), new Vector3(1.5f, 0.25f, 1.5f), Color.FromHex("#FF5A5F"))
            .AttachTo(root);
        return root;
    }

    public static Node BuildGift()
    {
        var root = Node.CreateTemplate("Gift");
        // The ribbons are 0.05 larger than the box, 0.025 on each side, so their faces don't
        // coincide with its faces and flicker.
        new BoxModel()
            .Add(new Vector3(0, -0.2f, 0), new Vector3(3f, 0.4f, 3f), Snow)
            .Add(new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1.6f, 1.8f), Color.FromHex("#FF5A5F"))
            .Add(new Vector3(0, 0.8f, 0), new Vector3(1.85f, 1.65f, 0.3f), Color.FromHex("#FFC93C"))
            .Add(new Vector3(0, 0.8f, 0), new Vector3(0.3f, 1.65f, 1.85f), Color.FromHex("#FFC93C"))
            .Add(new Vector3(0, 1.75f, 0), new Vector3(0.7f, 0.3f, 0.7f), Color.FromHex("#FFC93C"), new Vector3(0, 45, 0))
            .AttachTo(root);
        return root;
    }

    /// <summary>Small icy sparks left behind the player's number.</summary>
    public static Node BuildTrail(Node parent) =>
        Effect(parent, "NumberTrail", Color.FromHex("#DDEEFF"), size: 0.22f, speed: 0.6f, lifetime: 0.6f, new Vector3(0, 0.4f, 0), seed: 31, perSecond: 40);

    /// <summary>Snow drifting round the camera.</summary>
    public static Node BuildSnow(Node parent) =>
        Effect(parent, "Snow", Snow, size: 0.2f, speed: 7f, lifetime: 2.2f, new Vector3(0, -1.6f, 0), seed: 53, perSecond: 110, randomness: 0.6f);

    /// <summary>The hit effect that replaces the player's: a puff of snow (one burst per hit).</summary>
    public static Node BuildSnowPuff(Node parent)
    {
        // A rate of 0 makes Effect leave out the ContinuousEmitter, so nothing streams between
        // hits.
        var node = Effect(parent, "SnowPuff", Snow, size: 0.25f, speed: 6f, lifetime: 0.7f, new Vector3(0, -9.81f, 0), seed: 71, perSecond: 0);
        node.GetComponent<ParticleSystem>()!.burstCount = 30;
        return node;
    }

    /// <summary>An inactive particle effect under <paramref name="parent"/>; with a rate above 0 it emits steadily once active.</summary>
    public static Node Effect(Node parent, string name, Color color, float size, float speed, float lifetime, Vector3 gravity, int seed,
        float perSecond, float randomness = 0.3f)
    {
        var node = parent.AddChild(name);
        var ps = node.AddComponent<ParticleSystem>();
        ps.startColor = color;
        ps.startSize = size;
        ps.startSpeed = speed;
        ps.lifetime = lifetime;
        ps.gravity = gravity;
        ps.randomness = randomness;
        ps.randomSeed = seed;
        // The emitter carries fractions between frames: 40 per second at 60 frames gives about
        // 0.67 a frame, so some frames emit none.
        if (perSecond > 0) { node.AddComponent(new ContinuousEmitter { system = ps, perSecond = perSecond }); }
        // Stays hidden until activated, as ChrismasThemeSetUp.AttachAtZero does after moving a
        // node into place.
        node.SetActive(false);
        return node;
    }
}
