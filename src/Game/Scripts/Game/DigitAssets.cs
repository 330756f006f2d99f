using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The shared render assets of digits, built once per engine: one merged mesh per glyph and level of detail,
/// one voxel mesh for fragments, and the four look materials. Every number on a stage draws the same few
/// meshes with the same few materials, so the backend can batch them.
/// </summary>
public sealed class DigitAssets
{
    public const int LevelCount = 3;

    private readonly Mesh[,] _glyphs = new Mesh[VoxelFont.GlyphCount, LevelCount];

    /// <summary>Absorbable and obstacle looks of the default theme: a bright mint green reads as "take it", a hot coral red as "avoid it".</summary>
    public static readonly Color InteractDefault = Color.FromHex("#2EE59D");
    public static readonly Color ObstacleDefault = Color.FromHex("#FF4B5C");
    /// <summary>
    /// The Halloween pair: pumpkin orange to absorb, a near-black violet to avoid. A mid violet sat on the blue road at
    /// its own brightness and hue and could not be read; this one is a dark shape on it (about 3.4 times darker).
    /// </summary>
    public static readonly Color InteractHalloween = Color.FromHex("#FF9F1C");
    public static readonly Color ObstacleHalloween = Color.FromHex("#2B0B4F");
    /// <summary>The outline of digits near the player: white, so it reads over both looks.</summary>
    public static readonly Color OutlineColor = Color.white;
    /// <summary>
    /// The player's own look in every theme: a warm white body with a thick gold rim, so "me" never reads as one
    /// of the road numbers (green/red, orange/violet under Halloween), whatever the value.
    /// </summary>
    public static readonly Color PlayerBody = Color.FromHex("#FFF8EC");
    public static readonly Color PlayerOutline = Color.FromHex("#FFB703");
    public const float PLAYER_OUTLINE_WIDTH = 3f;

    public Material InteractDefaultMaterial { get; }
    public Material ObstacleDefaultMaterial { get; }
    public Material InteractHalloweenMaterial { get; }
    public Material ObstacleHalloweenMaterial { get; }
    public Material PlayerMaterial { get; }
    public Mesh VoxelMesh { get; }
    /// <summary>One voxel as a physical fragment: it tumbles on the road and never touches the player.</summary>
    public Node FragmentTemplate { get; }

    private DigitAssets()
    {
        for (int g = 0; g < VoxelFont.GlyphCount; g++)
        {
            for (int l = 0; l < LevelCount; l++)
            {
                _glyphs[g, l] = ToMesh(GlyphGeometryBuilder.Build(g, l), $"glyph{g}_lod{l}");
            }
        }
        var voxel = new GlyphGeometry();
        voxel.AddBox(-VoxelFont.VoxelExtent / 2, VoxelFont.VoxelExtent / 2);
        VoxelMesh = ToMesh(voxel, "voxel");
        FragmentTemplate = Node.CreateTemplate("Voxel");
        FragmentTemplate.layer = GameLayers.FRAGMENT;
        FragmentTemplate.AddComponent(new MeshRenderer { mesh = VoxelMesh });
        // Mass 1, so the break impulse of 3 sends voxels off at about 3 units/s (a crumble) and a boss's 30 at 30 (a burst).
        FragmentTemplate.AddComponent(new Rigidbody { mass = 1f });
        FragmentTemplate.AddComponent(new BoxCollider { size = VoxelFont.VoxelExtent });
        InteractDefaultMaterial = MakeMaterial(InteractDefault);
        ObstacleDefaultMaterial = MakeMaterial(ObstacleDefault);
        InteractHalloweenMaterial = MakeMaterial(InteractHalloween);
        ObstacleHalloweenMaterial = MakeMaterial(ObstacleHalloween);
        PlayerMaterial = MakeMaterial(PlayerBody);
    }

    /// <summary>The assets of the current engine, built on first use.</summary>
    public static DigitAssets Current => GameEngine.Current.GetService(static () => new DigitAssets());

    public Mesh Glyph(int glyph, int level) => _glyphs[glyph, level];

    public static Material MakeMaterial(Color c) => new() { color = c };

    public static Mesh ToMesh(GlyphGeometry g, string name) => new()
    {
        name = name,
        vertices = g.Vertices.ToArray(),
        normals = g.Normals.ToArray(),
        colors = g.Colors.ToArray(),
        indices = g.Indices.ToArray(),
    };
}
