using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The digit templates (0..9 and the minus sign) and the road number built from them. A digit is a merged
/// glyph mesh in three levels of detail, kinematic until scattered, and breaks into pooled voxel fragments.
/// </summary>
public static class NumberTemplates
{
    /// <summary>Outline of digits near the player: 1.5 grows the rim copy by about 6 %, a clear but thin white edge.</summary>
    public const float OUTLINE_WIDTH = 1.5f;

    /// <summary>The eleven digit templates of the current engine: index 0..9, then the minus sign.</summary>
    public static NumberModel[] Digits => GameEngine.Current.GetService(static () => BuildDigits()).Models;

    private sealed class DigitSet(NumberModel[] models) { public NumberModel[] Models { get; } = models; }

    private static DigitSet BuildDigits()
    {
        var models = new NumberModel[11];
        for (int g = 0; g <= VoxelFont.MinusIndex; g++) { models[g] = BuildDigit(g); }
        return new DigitSet(models);
    }

    private static NumberModel BuildDigit(int glyph)
    {
        var assets = DigitAssets.Current;
        var root = Node.CreateTemplate(glyph == VoxelFont.MinusIndex ? "Minus" : "Digit" + glyph);
        root.layer = GameLayers.FRAGMENT;
        var rb = new Rigidbody { isKinematic = true, mass = 0.5f };
        root.AddComponent(rb);
        var half = new Vector3(VoxelFont.GlyphWidth, VoxelFont.GlyphHeight, VoxelFont.Depth) / 2;
        var scatter = new BoxCollider { center = new Vector3(0, half.Y, 0), size = half * 2, enabled = false };
        root.AddComponent(scatter);

        var normal = root.AddChild("NormalModel");
        normal.layer = root.layer;
        var renderers = new MeshRenderer[DigitAssets.LevelCount];
        var lod = new LodGroup();
        for (int l = 0; l < DigitAssets.LevelCount; l++)
        {
            var levelNode = normal.AddChild("LOD" + l);
            levelNode.layer = root.layer;
            renderers[l] = new MeshRenderer { mesh = assets.Glyph(glyph, l), sharedMaterial = assets.InteractDefaultMaterial };
            levelNode.AddComponent(renderers[l]);
        }
        LodSetup.Configure(lod, renderers);
        normal.AddComponent(lod);
        var outline = new Outline { color = DigitAssets.OutlineColor, width = OUTLINE_WIDTH, enabled = false };
        normal.AddComponent(outline);

        // The fragments' pivot is the middle of the glyph: the break blast (radius 1 from there) reaches every voxel
        // of a digit of normal size instead of only its lower half.
        var fractures = root.AddChild("Fractures");
        fractures.layer = root.layer;
        fractures.transform.localPosition = new Vector3(0, VoxelFont.GlyphHeight / 2, 0);
        fractures.SetActive(false);

        var model = new NumberModel
        {
            _renderer = renderers[0],
            lodRenderers = renderers,
            obstacleColorDefault = assets.ObstacleDefaultMaterial,
            interactColorDefault = assets.InteractDefaultMaterial,
            obstacleColorHalloween = assets.ObstacleHalloweenMaterial,
            interactColorHalloween = assets.InteractHalloweenMaterial,
            normalModel = normal,
            fractures = fractures,
            rb = rb,
            _outline = outline,
            lodGroup = lod,
            glyphIndex = glyph,
            scatterCollider = scatter,
        };
        root.AddComponent(model);
        return model;
    }

    /// <summary>
    /// Wires a number display under <paramref name="host"/>: "Display" (the <see cref="CharacterNumber"/>,
    /// scaled by the value) holding "Digits" (the row). The contact collider stays on the host, which is
    /// not scaled, so the display's size bands set the collider's size exactly.
    /// </summary>
    public static CharacterNumber AddDisplay(Node host, BoxCollider? collider)
    {
        var display = host.AddChild("Display");
        display.layer = host.layer;
        var digits = display.AddChild("Digits");
        digits.layer = host.layer;
        var models = Digits;
        var cn = new CharacterNumber
        {
            numberModelObject = new List<NumberModel>(models[..10]),
            minus = models[VoxelFont.MinusIndex],
            numberModelParent = digits,
            boxCollider = collider,
            forceAtPos = display,
        };
        display.AddComponent(cn);
        return cn;
    }

    /// <summary>
    /// Size of every number on the road and of the player's, as a uniform scale of the node that holds the
    /// display and its contact box. The digit rules (layout spacing 0.85, the value's size curve, contact box
    /// a × 1.2 high) are kept in that node's units, so the curve still reaches 2.0 at 1000 and the contact box
    /// still matches the glyphs. 1.35 makes a single digit about 1 unit wide and 1.6 high on the 14-wide road,
    /// readable from the chase camera, while the widest rows of the stage records (numbers 3.5 apart across
    /// the road, up to four characters at size 2) keep a gap of at least 0.3 between neighbours.
    /// </summary>
    public const float NUMBER_SIZE = 1.35f;

    /// <summary>
    /// The road number ("number"): value from its data string, a trigger the player absorbs or dies on. The
    /// root keeps the record's placement and scale; its child "Number", scaled by <see cref="NUMBER_SIZE"/>,
    /// carries the trigger, the <see cref="InteractNumber"/> and the display.
    /// </summary>
    public static Node BuildRoadNumber()
    {
        var root = Node.CreateTemplate(StageKeys.NUMBER);
        root.layer = GameLayers.NUMBER;
        root.AddComponent(new StageObject { KeyName = StageKeys.NUMBER });
        var body = root.AddChild("Number");
        body.layer = GameLayers.NUMBER;
        body.transform.localScale = new Vector3(NUMBER_SIZE);
        var collider = new BoxCollider { isTrigger = true, size = new Vector3(0.85f, 1.2f, 1f), center = new Vector3(0, 0.6f, 0) };
        body.AddComponent(collider);
        var display = AddDisplay(body, collider);
        body.AddComponent(new InteractNumber { characterNumber = display });
        return root;
    }
}
