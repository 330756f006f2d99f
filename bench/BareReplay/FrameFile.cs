/*
 * Turns a tagged binary stream into plain objects that hold all a replay needs to draw. Read
 * checks the header, then loops on one-byte tags: mesh and texture records extend lists shared by
 * the whole file, while the records of a frame fill one Frame under construction, which joins the
 * list only at its end record. Draws name meshes and textures by their position in those lists.
 * Records carry no length, so a reader must take exactly its own fields in file order, or the next
 * tag would be read from the middle of data.
 */
using System.Numerics;
using System.Text;

namespace DigitRun.BareReplay;

/// <summary>One mesh as the game uploaded it: positions, normals, colours, texture coordinates and 16-bit indices when it had them.</summary>
public sealed class MeshData
{
    /// <summary>
    /// These counts size the arrays: 100 vertices mean 300 position floats, 300 normal floats, 400
    /// colour bytes and, when textured, 200 texture coordinate floats.
    /// </summary>
    public int VertexCount, TriangleCount;
    public float[] Positions = [], Normals = [];
    public byte[] Colors = [];
    public float[]? TexCoords;
    /// <summary>
    /// Three per triangle, or null when the mesh was exported without indices.
    /// </summary>
    public ushort[]? Indices;
}

/// <summary>One draw: a mesh with one surface, drawn once per matrix, or all of them in one instanced call.</summary>
public sealed class Draw
{
    /// <summary>
    /// Position in FrameFile.Meshes, and so also in the replay's array of uploaded meshes.
    /// </summary>
    public int Mesh;
    public bool Instanced;
    public byte R, G, B, A;
    public Vector3 Emission;
    public float Unlit, Flat;
    /// <summary>
    /// Position in FrameFile.Textures; a negative number means untextured, and the replay then
    /// binds its white texture.
    /// </summary>
    public int Texture;
    public Vector4 Uv;
    public Matrix4x4[] Transforms = [];
}

/// <summary>A step of a frame's 3D view, in the order the game took it: a face-culling change or a draw.</summary>
public readonly record struct Step(int CullFace, Draw? Draw);

/// <summary>One exported frame: sizes, background, and the 3D view's camera, light and steps.</summary>
public sealed class Frame
{
    /// <summary>
    /// The screen size opens the window and is what a scaled view is stretched to; the view size is
    /// that of the render target.
    /// </summary>
    public int ScreenWidth, ScreenHeight, ViewWidth, ViewHeight;
    public bool Scaled, Multisampled;
    public bool Sky;
    /// <summary>
    /// Red, green, blue and alpha. First clears the view and is also the lower end of the sky
    /// gradient, Top the upper end.
    /// </summary>
    public byte[] First = new byte[4], Top = new byte[4];
    /// <summary>
    /// Stays false until a 3D view record is read; without it the replay draws the background and
    /// leaves the steps alone.
    /// </summary>
    public bool HasView;
    public Matrix4x4 Projection, ModelView;
    public Vector3 LightDir, LightColor, Ambient, Eye, FogColor;
    public Vector2 FogRange;
    /// <summary>
    /// The order must be kept, because a culling change holds for the draws that follow it.
    /// </summary>
    public readonly List<Step> Steps = new();
}

/// <summary>
/// Reads the game window's frame export ("DRFX", version 1): the scene shaders' sources, the meshes, the texture
/// files and the frames. The layout is described where the game writes it (the window's frame export).
/// </summary>
public sealed class FrameFile
{
    public string LitVertex = "", InstancedVertex = "", Fragment = "";
    public readonly List<MeshData> Meshes = new();
    public readonly List<string> Textures = new();
    public readonly List<Frame> Frames = new();

    /// <summary>
    /// Returns only at the end tag 0: a stream that stops earlier makes the reader throw, so a
    /// cut-off file never yields a partial result.
    /// </summary>
    public static FrameFile Read(string path)
    {
        using var input = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        var file = new FrameFile();
        // ReadBytes returns fewer bytes at the end of a file, so a file shorter than four bytes
        // also fails here with the same message.
        if (Encoding.ASCII.GetString(input.ReadBytes(4)) != "DRFX") { throw new InvalidDataException($"{path} is no frame export"); }
        int version = input.ReadInt32();
        if (version != 1) { throw new InvalidDataException($"{path} is a frame export of version {version}; this program reads version 1"); }
        file.LitVertex = input.ReadString();
        file.InstancedVertex = input.ReadString();
        file.Fragment = input.ReadString();
        // Null between frames, which is how the cases below notice a record that belongs to no
        // frame.
        Frame? frame = null;
        while (true)
        {
            byte tag = input.ReadByte();
            switch (tag)
            {
                case 0:
                    return file;
                case 1:
                    ReadMesh(input, file);
                    break;
                case 2:
                    int id = input.ReadInt32();
                    // The id must equal the list's length before the add, so the third texture has
                    // to carry id 2; draws rely on this to index the list.
                    if (id != file.Textures.Count) { throw new InvalidDataException($"texture {id} out of order"); }
                    file.Textures.Add(input.ReadString());
                    break;
                case 3:
                    frame = new Frame
                    {
                        ScreenWidth = input.ReadInt32(),
                        ScreenHeight = input.ReadInt32(),
                        ViewWidth = input.ReadInt32(),
                        ViewHeight = input.ReadInt32(),
                        Scaled = input.ReadBoolean(),
                        Multisampled = input.ReadBoolean(),
                    };
                    break;
                case 4:
                    var f = frame ?? throw new InvalidDataException("a background outside a frame");
                    f.Sky = input.ReadBoolean();
                    f.First = input.ReadBytes(4);
                    f.Top = input.ReadBytes(4);
                    break;
                case 5:
                    var v = frame ?? throw new InvalidDataException("a 3D view outside a frame");
                    v.HasView = true;
                    v.Projection = ReadMatrix(input);
                    v.ModelView = ReadMatrix(input);
                    v.LightDir = ReadVector(input);
                    v.LightColor = ReadVector(input);
                    v.Ambient = ReadVector(input);
                    v.Eye = ReadVector(input);
                    v.FogColor = ReadVector(input);
                    v.FogRange = new Vector2(input.ReadSingle(), input.ReadSingle());
                    break;
                case 6:
                    (frame ?? throw new InvalidDataException("a cull step outside a frame")).Steps.Add(new Step(input.ReadInt32(), null));
                    break;
                // The -1 only fills the culling field; the replay tests Draw first and does not
                // read it for a draw.
                case 7:
                    (frame ?? throw new InvalidDataException("a draw outside a frame")).Steps.Add(new Step(-1, ReadDraw(input)));
                    break;
                // This record has no payload, so the next byte is already the next tag.
                case 8:
                    break;
                case 9:
                    file.Frames.Add(frame ?? throw new InvalidDataException("a frame end without its start"));
                    // Forgets the finished frame, so that a stray record after it throws instead
                    // of changing a frame already in the list.
                    frame = null;
                    break;
                default:
                    throw new InvalidDataException($"unknown record {tag} in {path}");
            }
        }
    }

    private static void ReadMesh(BinaryReader input, FrameFile file)
    {
        int id = input.ReadInt32();
        if (id != file.Meshes.Count) { throw new InvalidDataException($"mesh {id} out of order"); }
        var m = new MeshData { VertexCount = input.ReadInt32(), TriangleCount = input.ReadInt32() };
        // Both flags come before the arrays and decide which of the optional ones follow.
        bool indexed = input.ReadBoolean(), textured = input.ReadBoolean();
        m.Positions = ReadFloats(input, m.VertexCount * 3);
        m.Normals = ReadFloats(input, m.VertexCount * 3);
        m.Colors = input.ReadBytes(m.VertexCount * 4);
        if (textured) { m.TexCoords = ReadFloats(input, m.VertexCount * 2); }
        if (indexed)
        {
            // The index count is not stored but derived: 12 triangles give 36 indices.
            m.Indices = new ushort[m.TriangleCount * 3];
            for (int i = 0; i < m.Indices.Length; i++) { m.Indices[i] = input.ReadUInt16(); }
        }
        file.Meshes.Add(m);
    }

    private static Draw ReadDraw(BinaryReader input)
    {
        // Initialisers run in the order written, so this order is the file's and must not be
        // rearranged.
        var d = new Draw { Mesh = input.ReadInt32(), Instanced = input.ReadBoolean() };
        d.R = input.ReadByte(); d.G = input.ReadByte(); d.B = input.ReadByte(); d.A = input.ReadByte();
        d.Emission = ReadVector(input);
        d.Unlit = input.ReadSingle();
        d.Flat = input.ReadSingle();
        d.Texture = input.ReadInt32();
        d.Uv = new Vector4(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle());
        // The matrix count comes first, then that many matrices of 16 floats each.
        d.Transforms = new Matrix4x4[input.ReadInt32()];
        for (int i = 0; i < d.Transforms.Length; i++) { d.Transforms[i] = ReadMatrix(input); }
        return d;
    }

    private static float[] ReadFloats(BinaryReader input, int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++) { values[i] = input.ReadSingle(); }
        return values;
    }

    private static Vector3 ReadVector(BinaryReader input) => new(input.ReadSingle(), input.ReadSingle(), input.ReadSingle());

    /// <summary>
    /// Arguments are evaluated left to right, so the floats fill M11, M12 and on to M44, row by
    /// row.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader input) => new(
        input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle(),
        input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle(),
        input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle(),
        input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle());
}
