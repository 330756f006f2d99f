/*
 * Loads one shader program and pairs it with a raylib material for drawing meshes. The constructor
 * compiles the sources and looks up the uniform locations; SetFrame then uploads light, eye and
 * fog for a view, and SetSurface uploads colour, texture and shading flags ahead of a draw.
 * Uniform values stay in the program until overwritten, so a draw uses whatever was set last, and
 * two instances share none of them.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>One loaded scene shader with its uniform locations looked up once, and a raylib material that uses it.</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private readonly int _lightDir, _lightColor, _ambient, _emission, _unlit, _flat, _viewPos, _fogColor, _fogRange, _useTexture, _uvTransform;
    private readonly Texture2D _white;
    public Shader Shader;
    public Raylib_cs.Material Material;

    public SceneShader(string vertex, string fragment, bool instanced)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        if (instanced)
        {
            // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in this
            // slot, so it must hold an attribute location, not a uniform one.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDir = GetShaderLocation(Shader, "lightDir");
        _lightColor = GetShaderLocation(Shader, "lightColor");
        _ambient = GetShaderLocation(Shader, "ambientColor");
        _emission = GetShaderLocation(Shader, "emissionColor");
        _unlit = GetShaderLocation(Shader, "unlit");
        _flat = GetShaderLocation(Shader, "flatColor");
        _viewPos = GetShaderLocation(Shader, "viewPos");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _useTexture = GetShaderLocation(Shader, "useTexture");
        _uvTransform = GetShaderLocation(Shader, "uvTransform");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
        _white = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public bool IsValid => IsShaderValid(Shader);

    /// <summary>
    /// Call before the view's first draw with this shader. A fogRange whose end is not above its
    /// start, such as (0, 0), turns fog off in the fragment shader.
    /// </summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetSurface(Engine.Color color, Engine.Color emission, bool unlit, bool flatColor, Texture2D? texture = null, Vector4 uvTransform = default)
    {
        // Maps is a pointer, so this changes the material in place; raylib uploads the colour as
        // colDiffuse when the mesh is drawn.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(color);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        SetShaderValue(Shader, _useTexture, texture is null ? 0f : 1f, ShaderUniformDataType.Float);
        // Without a texture the old uvTransform may stay, because the fragment shader reads it
        // only when useTexture is above 0.5.
        if (texture is not null) { SetShaderValue(Shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4); }
        SetShaderValue(Shader, _emission, new Vector3(emission.r, emission.g, emission.b), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _flat, flatColor ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // Drops the reference to the last surface's texture, which the caller owns and unloads
        // itself.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Material.Shader = default;
        UnloadShader(Shader);
    }
}
