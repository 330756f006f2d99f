using System.Numerics;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Sphere test against the camera's view volume, cut off at the far plane or, with fog on, at the fog's end (both shortened by the quality preset's draw distance)
/// (anything wholly beyond it would be drawn in the flat fog colour, which the sky's horizon already shows).
/// </summary>
internal struct ViewCuller
{
    private Matrix4x4 _view;
    private float _tanX, _tanY, _normX, _normY, _far;
    private bool _ortho;
    private float _halfW, _halfH;

    public static ViewCuller For(Engine.Camera cam, float aspect, RenderSettingsState settings, float drawDistance = 1f)
    {
        var c = new ViewCuller { _view = cam.ViewMatrix, _ortho = cam.orthographic };
        c._tanY = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        c._tanX = c._tanY * aspect;
        c._normX = MathF.Sqrt(1 + c._tanX * c._tanX);
        c._normY = MathF.Sqrt(1 + c._tanY * c._tanY);
        c._halfH = cam.orthographicSize;
        c._halfW = cam.orthographicSize * aspect;
        c._far = cam.farClipPlane;
        if (settings.fog && settings.fogEndDistance > settings.fogStartDistance) { c._far = MathF.Min(c._far, settings.fogEndDistance * drawDistance); }
        else { c._far *= drawDistance; }
        return c;
    }

    /// <summary>True when a mesh placed by a row-vector world matrix may be visible.</summary>
    public readonly bool Visible(Mesh mesh, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(mesh.boundsCenter, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float r = mesh.boundsSize.Length() * 0.5f * scale;
        var p = Vector3.Transform(centre, _view);
        if (p.Z + r < 0 || p.Z - r > _far) { return false; }
        if (_ortho) { return MathF.Abs(p.X) <= _halfW + r && MathF.Abs(p.Y) <= _halfH + r; }
        return MathF.Abs(p.X) - p.Z * _tanX <= r * _normX && MathF.Abs(p.Y) - p.Z * _tanY <= r * _normY;
    }
}
