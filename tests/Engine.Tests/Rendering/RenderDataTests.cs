/*
 * Checks the data that drawing relies on: mesh arrays and their winding, material ownership, the
 * list of drawable renderers, and level-of-detail links. The mesh tests need no engine, while
 * those that build nodes start one first. These make a template, instantiate it, and check that
 * clones get their own parts while the template keeps its references.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests;

public class RenderDataTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Feeds the winding test through MemberData; the label is there to name the mesh in a failure
    /// message. The rotated entry turns first and then moves, and shows that Merge turns normals
    /// together with vertices.
    /// </summary>
    public static TheoryData<string, Mesh> Meshes() => new()
    {
        { "cube", Mesh.Cube() },
        { "box", Mesh.Box(new Vector3(2, 1, 3), new Vector3(1, 2, 3)) },
        { "plane", Mesh.Plane(4, 10, 5) },
        { "merged boxes", Mesh.MergeBoxes(new[] { (Vector3.Zero, Vector3.One, Color.red), (new Vector3(3, 0, 0), new Vector3(1, 2, 1), Color.blue) }) },
        { "merged rotated", Mesh.Merge(new[] { (Mesh.Cube(), Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1, 2, 3), Color.white) }) },
    };

    /// <summary>The backend culls by winding: every triangle must turn clockwise around its outward normal.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_winds_clockwise_around_its_normal(string label, Mesh mesh)
    {
        // Normals, colours and texture coordinates are looked up with the vertex index, so they
        // must be as long as the vertex array.
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.colors.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        var v = mesh.vertices;
        var ix = mesh.indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            // In left-handed space the cross product of the two edges points at a viewer who sees
            // the corners clockwise. For (0,0,0), (0,1,0), (1,0,0) it is (0,0,-1), towards a
            // viewer on the -Z side. A triangle without area normalizes to NaN, which fails the
            // comparison below.
            var face = Vector3.Normalize(Vector3.Cross(v[ix[i + 1]] - v[ix[i]], v[ix[i + 2]] - v[ix[i]]));
            Assert.True(Vector3.Dot(face, mesh.normals[ix[i]]) > 0.999f, $"{label}: triangle {i / 3} faces the wrong way");
        }
    }

    [Fact]
    public void Builders_give_the_expected_sizes_bounds_colours_and_versions()
    {
        var cube = Mesh.Cube();
        // Six faces with four corners each give 24 vertices, since corners are not shared between
        // faces with different normals; two triangles per face give 12.
        Assert.Equal((24, 12), (cube.vertexCount, cube.triangleCount));
        Assert.Equal(new Vector3(-0.5f), cube.boundsMin);
        Assert.Equal(new Vector3(0.5f), cube.boundsMax);

        // The matrices apply from left to right: -0.5 × 2 + 10 = 9 on x. Moving before scaling
        // would put the lower bound at 19.
        var merged = Mesh.Merge(new[] { (cube, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, 0, 0), new Color(1, 0.5f, 0)) });
        Assert.Equal(new Vector3(9, -1, -1), merged.boundsMin);
        Assert.All(merged.colors, c => Assert.Equal(new Color(1, 0.5f, 0), c));

        int before = merged.Version;
        // Assigning a new array must raise the version and refresh the bounds: the lower y goes
        // from -1 to 0.
        merged.vertices = merged.vertices.Select(p => p + Vector3.UnitY).ToArray();
        Assert.True(merged.Version > before);
        Assert.Equal(0f, merged.boundsMin.Y, 4);
    }

    [Fact]
    public void Material_gives_a_renderer_its_own_copy_once_and_clones_their_own_again()
    {
        using var e = NewEngine();
        var shared = new Material(Color.red) { emission = Color.blue, unlit = true, mainTextureScale = new Vector2(2, 3) };
        var template = Node.CreateTemplate("T");
        var r = (MeshRenderer)template.AddComponent(new MeshRenderer { mesh = Mesh.Cube(), sharedMaterial = shared });

        var live = Node.Instantiate(template).GetComponent<MeshRenderer>()!;
        // The first read of material makes the private copy; from then on both material and
        // sharedMaterial return that copy.
        var own = live.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, live.material);
        Assert.Same(own, live.sharedMaterial);
        Assert.Equal((Color.red, Color.blue, true, new Vector2(2, 3)), (own.color, own.emission, own.unlit, own.mainTextureScale));
        own.color = Color.green;
        Assert.Equal(Color.red, shared.color);

        // Cloning a renderer that already owns its material must not leave two renderers sharing
        // it, so yellow on the copy leaves the first one green.
        var copy = Node.Instantiate(live.Node).GetComponent<MeshRenderer>()!;
        copy.material.color = Color.yellow;
        Assert.Equal(Color.green, live.material.color);
        Assert.Same(shared, r.sharedMaterial);
    }

    [Fact]
    public void Renderers_are_listed_for_drawing_only_while_enabled_and_active()
    {
        using var e = NewEngine();
        // The list is fetched once and checked after each change, so it must be the live list and
        // not a snapshot.
        var list = RenderWorld.Of(e).Renderers;
        var template = Node.CreateTemplate("T");
        template.AddComponent(new MeshRenderer { mesh = Mesh.Cube() });
        var a = Node.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = Node.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Two entries, not three: the template has a renderer as well but is not listed for
        // drawing.
        Assert.Equal(2, list.Count);
        a.enabled = false;
        Assert.Equal(1, list.Count);
        Assert.Same(b, list[0]);
        b.Node.SetActive(false);
        a.enabled = true;
        // If b were still listed after its node went inactive it would hold the first place, so
        // finding a there shows that b has left.
        Assert.Same(a, list[0]);
        Node.Destroy(a.Node);
        e.Step();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_cloned_lod_group_points_at_the_clones_renderers_and_can_be_forced()
    {
        using var e = NewEngine();
        var template = Node.CreateTemplate("Digit");
        var near = (MeshRenderer)template.AddChild("Near").AddComponent(new MeshRenderer());
        var far = (MeshRenderer)template.AddChild("Far").AddComponent(new MeshRenderer());
        var lod = (LodGroup)template.AddComponent(new LodGroup());
        // The levels point at the template's own children. Instantiating has to redirect them to
        // the matching children of the clone, or the clone would switch the template's meshes.
        lod.SetLODs(new[] { new LodLevel(0.3f, near), new LodLevel(0.05f, far) });

        var clone = Node.Instantiate(template).GetComponent<LodGroup>()!;
        Assert.Same(clone.transform.Find("Near")!.Node.GetComponent<MeshRenderer>(), clone.levels[0].renderers[0]);
        Assert.Same(clone.transform.Find("Far")!.Node.GetComponent<MeshRenderer>(), clone.levels[1].renderers[0]);
        Assert.Same(near, lod.levels[0].renderers[0]);
        Assert.Equal(-1, clone.ForcedLevel);
        clone.ForceLOD(1);
        Assert.Equal(1, clone.ForcedLevel);
        // -1 means that no level is forced, and any other negative number is brought back to it.
        clone.ForceLOD(-3);
        Assert.Equal(-1, clone.ForcedLevel);
    }
}
