/*
 * Holds the shader sources as two interchangeable vertex stages and one fragment stage. Either
 * vertex stage passes world position, world normal, vertex colour and texture coordinates on to
 * LitFragment, so the output names and types must match its inputs. The lit pair draws one mesh
 * per call, the instanced pair many copies. SceneShader finds uniforms by name, so a rename here
 * must be repeated there.
 */
namespace DigitRun.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the scene shaders: one directional light with a soft specular, ambient light, emission,
/// and linear fog by distance from the eye. The instanced variant reads its model matrix from the per-instance
/// attribute "instanceTransform" (raylib's model-matrix location points at it).
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Here mvp already includes the model matrix, so it is applied to the raw vertex position;
    /// matModel only supplies the world position for lighting and fog. The separate normal matrix
    /// keeps normals perpendicular to their faces under uneven scale.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        out vec2 texUv;
        void main()
        {
            texUv = vertexTexCoord;
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = normalize(mat3(matNormal) * vertexNormal);
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp carries no per-instance transform, so each vertex goes through instanceTransform
    /// first and mvp is applied to the world position.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        out vec2 texUv;
        void main()
        {
            texUv = vertexTexCoord;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            // Box normals stay exact under rotation and per-axis scale, so the upper 3x3 is enough here.
            worldNormal = normalize(mat3(instanceTransform) * vertexNormal);
            tint = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Diffuse light is (dot * 0.5 + 0.5) squared: 1 facing the light, 0.25 side-on, 0 facing away.
    /// With unlit at 1 the base colour replaces the lit one, but emission and fog still apply. Fog
    /// rises linearly between fogRange.x and fogRange.y: with (20, 60), a point 30 away gets 0.25.
    /// Fog blends colour only, so alpha stays that of the base.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        in vec2 texUv;
        uniform sampler2D texture0;
        uniform float useTexture;
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform float unlit;
        uniform float flatColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = flatColor > 0.5 ? colDiffuse : tint * colDiffuse;
            if (useTexture > 0.5) { base *= texture(texture0, texUv * uvTransform.xy + uvTransform.zw); }
            vec3 n = normalize(worldNormal);
            vec3 toLight = -lightDir;
            // Half-Lambert keeps the shaded sides of boxes readable instead of black.
            float wrap = dot(n, toLight) * 0.5 + 0.5;
            float diffuse = wrap * wrap;
            vec3 toEye = normalize(viewPos - worldPos);
            // A soft highlight: the 16th power by repeated squaring (cheaper than pow on a software rasteriser).
            float h = max(dot(n, normalize(toLight + toEye)), 0.0);
            h *= h; h *= h; h *= h; h *= h;
            float specular = h * 0.18;
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular;
            vec3 color = mix(lit, base.rgb, unlit) + emissionColor;
            float fog = 0.0;
            if (fogRange.y > fogRange.x)
            {
                fog = clamp((distance(viewPos, worldPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            }
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;
}
