using System.Numerics;
using System.Text;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Writes what the 3D view of some window frames drew, draw by draw, to a file a program of plain raylib calls can
/// replay (bench/BareReplay): the meshes as uploaded, the textures' files, the scene shaders' sources, and per frame
/// the window and view sizes, the background, the camera's matrices, the light and fog, the face culling and each
/// draw (mesh, surface, single or instanced, the instances' matrices as raylib takes them). The interface pass is
/// not written. Benchmarks only: it allocates and writes as it goes.
/// <para>
/// Layout (little-endian, strings as BinaryWriter writes them): "DRFX", version, the three shader sources, then
/// records each led by a tag byte — 1 mesh: id, vertices, triangles, indexed, textured, positions (3 floats each),
/// normals (3 floats), colours (4 bytes), texture coordinates when textured (2 floats), indices when indexed
/// (ushort, 3 a triangle); 2 texture: id, file path; 3 frame: window width and height, view width and height,
/// scaled, multisampled; 4 background: sky (bottom colour cleared, gradient to the top colour) or solid (first
/// colour), two RGBA colours; 5 3D view: projection and model-view matrices (16 floats, raylib order), light
/// direction and colour, ambient, eye, fog colour (3 floats each), fog range (2 floats); 6 cull face (int, raylib's
/// 0 front, 1 back); 7 draw: mesh id, instanced, RGBA colour, emission (3 floats), unlit, flat (floats), texture id
/// (-1 none), uv transform (4 floats), count, count matrices (16 floats, raylib order); 8 3D view ends; 9 frame
/// ends; 0 end of file.
/// </para>
/// </summary>
internal sealed unsafe class FrameExport : IDisposable
{
    public const string Magic = "DRFX";
    public const int Version = 1;

    private readonly BinaryWriter _out;
    private readonly Dictionary<uint, int> _meshIds = new();
    private readonly Dictionary<string, int> _textureIds = new(StringComparer.Ordinal);
    private int _framesLeft;
    private bool _inView;

    public FrameExport(string path, int frames)
    {
        _out = new BinaryWriter(File.Create(path), Encoding.UTF8);
        _framesLeft = frames;
        _out.Write(Encoding.ASCII.GetBytes(Magic));
        _out.Write(Version);
        _out.Write(Shaders.LitVertex);
        _out.Write(Shaders.InstancedVertex);
        _out.Write(Shaders.LitFragment);
    }

    /// <summary>Frames still to write; the export is done (and closed by its owner) at 0.</summary>
    public int FramesLeft => _framesLeft;
    public int FramesWritten { get; private set; }
    /// <summary>Whether a frame is being written (draws outside the scene's 3D view, such as the interface's model views, are not).</summary>
    public bool Recording { get; private set; }

    public void BeginFrame(int screenW, int screenH, int viewW, int viewH, bool scaled, bool multisampled)
    {
        if (_framesLeft <= 0) { return; }
        Recording = true;
        _out.Write((byte)3);
        _out.Write(screenW); _out.Write(screenH); _out.Write(viewW); _out.Write(viewH);
        _out.Write(scaled); _out.Write(multisampled);
    }

    public void Background(bool sky, Raylib_cs.Color first, Raylib_cs.Color top)
    {
        if (!Recording) { return; }
        _out.Write((byte)4);
        _out.Write(sky);
        WriteColor(first);
        WriteColor(top);
    }

    public void BeginView(in Matrix4x4 projection, in Matrix4x4 modelView, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        if (!Recording) { return; }
        _inView = true;
        _out.Write((byte)5);
        WriteMatrix(projection);
        WriteMatrix(modelView);
        WriteVector(lightDir); WriteVector(lightColor); WriteVector(ambient); WriteVector(eye); WriteVector(fogColor);
        _out.Write(fogRange.X); _out.Write(fogRange.Y);
    }

    public void CullFace(int face)
    {
        if (!Recording || !_inView) { return; }
        _out.Write((byte)6);
        _out.Write(face);
    }

    public void Draw(in Raylib_cs.Mesh gpu, bool instanced, Engine.Color color, Engine.Color emission, bool unlit, bool flat, string? texturePath,
        Vector4 uv, ReadOnlySpan<Matrix4x4> transforms)
    {
        if (!Recording || !_inView) { return; }
        int mesh = MeshId(gpu);
        int texture = texturePath is null ? -1 : TextureId(texturePath);
        _out.Write((byte)7);
        _out.Write(mesh);
        _out.Write(instanced);
        WriteColor(RaylibConvert.ToRaylib(color));
        _out.Write(emission.r); _out.Write(emission.g); _out.Write(emission.b);
        _out.Write(unlit ? 1f : 0f);
        _out.Write(flat ? 1f : 0f);
        _out.Write(texture);
        _out.Write(uv.X); _out.Write(uv.Y); _out.Write(uv.Z); _out.Write(uv.W);
        _out.Write(transforms.Length);
        foreach (var m in transforms) { WriteMatrix(m); }
    }

    public void EndView()
    {
        if (!Recording || !_inView) { return; }
        _inView = false;
        _out.Write((byte)8);
    }

    public void EndFrame()
    {
        if (!Recording) { return; }
        Recording = false;
        _inView = false;
        _out.Write((byte)9);
        FramesWritten++;
        if (--_framesLeft == 0) { _out.Write((byte)0); _out.Flush(); }
    }

    private int MeshId(in Raylib_cs.Mesh gpu)
    {
        if (_meshIds.TryGetValue(gpu.VaoId, out int id)) { return id; }
        id = _meshIds.Count;
        _meshIds[gpu.VaoId] = id;
        bool indexed = gpu.Indices != null;
        bool textured = gpu.TexCoords != null;
        _out.Write((byte)1);
        _out.Write(id);
        _out.Write(gpu.VertexCount);
        _out.Write(gpu.TriangleCount);
        _out.Write(indexed);
        _out.Write(textured);
        _out.Write(new ReadOnlySpan<byte>(gpu.Vertices, gpu.VertexCount * 3 * sizeof(float)));
        _out.Write(new ReadOnlySpan<byte>(gpu.Normals, gpu.VertexCount * 3 * sizeof(float)));
        _out.Write(new ReadOnlySpan<byte>(gpu.Colors, gpu.VertexCount * 4));
        if (textured) { _out.Write(new ReadOnlySpan<byte>(gpu.TexCoords, gpu.VertexCount * 2 * sizeof(float))); }
        if (indexed) { _out.Write(new ReadOnlySpan<byte>(gpu.Indices, gpu.TriangleCount * 3 * sizeof(ushort))); }
        return id;
    }

    private int TextureId(string path)
    {
        if (_textureIds.TryGetValue(path, out int id)) { return id; }
        id = _textureIds.Count;
        _textureIds[path] = id;
        _out.Write((byte)2);
        _out.Write(id);
        _out.Write(path);
        return id;
    }

    private void WriteColor(Raylib_cs.Color c) { _out.Write(c.R); _out.Write(c.G); _out.Write(c.B); _out.Write(c.A); }

    private void WriteVector(Vector3 v) { _out.Write(v.X); _out.Write(v.Y); _out.Write(v.Z); }

    private void WriteMatrix(in Matrix4x4 m)
    {
        _out.Write(m.M11); _out.Write(m.M12); _out.Write(m.M13); _out.Write(m.M14);
        _out.Write(m.M21); _out.Write(m.M22); _out.Write(m.M23); _out.Write(m.M24);
        _out.Write(m.M31); _out.Write(m.M32); _out.Write(m.M33); _out.Write(m.M34);
        _out.Write(m.M41); _out.Write(m.M42); _out.Write(m.M43); _out.Write(m.M44);
    }

    public void Dispose()
    {
        if (_framesLeft > 0) { _out.Write((byte)0); }
        _out.Dispose();
    }
}
