using System.Numerics;

namespace DigitRun.Engine;

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// A view into the scene. Only the main camera (<see cref="main"/>) is drawn. Screen points are in pixels with the origin at the top-left and y down (the same as
/// finger positions); z of <see cref="WorldToScreenPoint"/> is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component, IRegistryItem
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>What fills the screen behind the world: the sky gradient, or <see cref="backgroundColor"/>.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>Shown with <see cref="CameraClearFlags.SolidColor"/>, or when the sky gradient is switched off.</summary>
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f);
    /// <summary>Cameras draw in depth order; <see cref="main"/> is the enabled one with the highest depth.</summary>
    public float depth;
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Layers this camera draws, one bit per layer (all by default); 0 draws only the background.</summary>
    public int cullingMask = -1;
    public int RegistrySlot { get; set; } = -1;

    public override void OnEnable() => RenderWorld.Of(Node.Engine!).Cameras.Add(this);
    public override void OnDisable() => RenderWorld.Of(Node.Engine!).Cameras.Remove(this);

    /// <summary>The enabled camera with the highest depth in the current engine (the first registered on a tie), or null.</summary>
    public static Camera? main => MainOf(RenderWorld.Current);

    /// <summary>The camera the window draws: the same rule as <see cref="main"/>.</summary>
    public static Camera? MainOf(RenderWorld world)
    {
        var list = world.Cameras;
        Camera? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (best is null || c.depth > best.depth || (c.depth == best.depth && c.RegistrationOrder < best.RegistrationOrder)) { best = c; }
        }
        return best;
    }

    private int RegistrationOrder => RegistrationIndex;

    public int pixelWidth => Screen.Width;
    public int pixelHeight => Screen.Height;
    private ScreenState Screen => Node.Engine!.GetService(static () => new ScreenState());
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World to camera space (row vectors; camera looks along +z, x right, y up). Scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space with OpenGL depth (-1..1), for this camera's aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(aspect);

    public Matrix4x4 Projection(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspectRatio;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            y / aspectRatio, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ViewMatrix, ProjectionMatrix);

    /// <summary>The same, with this camera's <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> worked out once by the caller (many points, one camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var cam = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(cam, 1), projection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx * 0.5f + 0.5f) * pixelWidth, (0.5f - ny * 0.5f) * pixelHeight, cam.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Math.Max(1, pixelWidth) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, pixelHeight) * 2f;
        var rot = transform.rotation;
        if (orthographic)
        {
            var local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, 0);
            return new Ray(transform.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dir = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return new Ray(transform.position, Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));
}
