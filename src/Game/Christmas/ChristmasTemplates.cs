using System.Numerics;
using DigitRun.Engine;

/// <summary>The Christmas dressing's pieces, built in code: snowy pines, a snowman, a gift, and the frost and snow effects.</summary>
public static class ChristmasTemplates
{
    private static readonly Color Snow = Color.FromHex("#F4F8FF");
    private static readonly Color Pine = Color.FromHex("#1F7A4D");
    private static readonly Color PineDark = Color.FromHex("#17603C");
    private static readonly Color Bark = Color.FromHex("#7A4A2A");

    public static Node BuildPine()
    {
        var root = Node.CreateTemplate("SnowyPine");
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
    public static Node BuildTrail(Node parent)
    {
        var node = parent.AddChild("NumberTrail");
        var ps = node.AddComponent<ParticleSystem>();
        ps.startColor = Color.FromHex("#DDEEFF");
        ps.startSize = 0.22f;
        ps.startSpeed = 0.6f;
        ps.lifetime = 0.6f;
        ps.gravity = new Vector3(0, 0.4f, 0);
        ps.randomSeed = 31;
        node.AddComponent(new ContinuousEmitter { system = ps, perSecond = 40 });
        node.SetActive(false);
        return node;
    }

    /// <summary>Snow drifting round the camera.</summary>
    public static Node BuildSnow(Node parent)
    {
        var node = parent.AddChild("Snow");
        var ps = node.AddComponent<ParticleSystem>();
        ps.startColor = Snow;
        ps.startSize = 0.12f;
        ps.startSpeed = 7f;
        ps.lifetime = 2.2f;
        ps.randomness = 0.6f;
        ps.gravity = new Vector3(0, -1.6f, 0);
        ps.randomSeed = 53;
        node.AddComponent(new ContinuousEmitter { system = ps, perSecond = 70 });
        node.SetActive(false);
        return node;
    }

    /// <summary>The hit effect that replaces the player's: a puff of snow.</summary>
    public static Node BuildSnowPuff(Node parent)
    {
        var node = parent.AddChild("SnowPuff");
        var ps = node.AddComponent<ParticleSystem>();
        ps.startColor = Snow;
        ps.burstCount = 30;
        ps.startSize = 0.25f;
        ps.startSpeed = 6f;
        ps.lifetime = 0.7f;
        ps.randomSeed = 71;
        node.SetActive(false);
        return node;
    }
}
