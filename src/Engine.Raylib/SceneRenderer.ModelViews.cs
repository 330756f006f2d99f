using System.Numerics;
using DigitRun.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// The interface's model views, drawn where the interface paints them, straight into the window: the rectangle is
/// cleared to the view's background (colour and depth, inside a scissor box), the viewport set to it, and the subject
/// drawn through the view's own orthographic camera. No render target is switched to: a software rasteriser waits for
/// all its threads at every switch, which cost more than the views themselves.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private readonly List<MeshRenderer> _viewRenderers = new(64);
    private readonly List<Outline> _viewOutlines = new(16);
    private readonly List<ParticleSystem> _viewParticles = new(4);

    /// <summary>Model views drawn since the last frame's scene.</summary>
    public int ModelViewsDrawn { get; private set; }
    private int _modelViewsThisFrame;

    /// <summary>Draws <paramref name="view"/>'s subject into <paramref name="rect"/> (window pixels); called by the interface painter.</summary>
    /// <param name="clip">The interface's clip rectangle in window pixels, or null; the scissor box is put back to it afterwards.</param>
    public void DrawModelView(ModelView view, RectF rect, Engine.Color tint, RectF? clip)
    {
        var subject = view.subject;
        if (subject is null || !_lit.IsValid || tint.a < 0.5f) { return; }
        int renderW = GetRenderWidth(), renderH = GetRenderHeight();
        var box = clip is { } c ? Intersect(rect, c) : rect;
        int x0 = Math.Max(0, (int)MathF.Floor(box.x)), x1 = Math.Min(renderW, (int)MathF.Ceiling(box.xMax));
        int y0 = Math.Max(0, (int)MathF.Floor(box.y)), y1 = Math.Min(renderH, (int)MathF.Ceiling(box.yMax));
        if (x1 - x0 < 1 || y1 - y0 < 1) { return; }
        _modelViewsThisFrame++;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // Window rows count from the bottom.
        Rlgl.Scissor(x0, renderH - y1, x1 - x0, y1 - y0);
        var bg = view.background;
        Rlgl.ClearColor((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), 255);
        Rlgl.ClearScreenBuffers();
        int vx = (int)MathF.Round(rect.x), vy = (int)MathF.Round(rect.y);
        int vw = Math.Max(1, (int)MathF.Round(rect.width)), vh = Math.Max(1, (int)MathF.Round(rect.height));
        Rlgl.Viewport(vx, renderH - vy - vh, vw, vh);
        Rlgl.EnableBackfaceCulling();
        DrawSubject(view, subject, vw, vh);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, renderW, renderH);
        if (clip is { } back)
        {
            int cx0 = Math.Max(0, (int)MathF.Floor(back.x)), cy1 = Math.Min(renderH, (int)MathF.Ceiling(back.yMax));
            Rlgl.Scissor(cx0, renderH - cy1, Math.Max(0, (int)MathF.Ceiling(back.xMax) - cx0), Math.Max(0, cy1 - (int)MathF.Floor(back.y)));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.x, b.x), y = MathF.Max(a.y, b.y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - y));
    }

    /// <summary>Counts the views of the frame just drawn; called at the start of each frame's scene.</summary>
    private void CountModelViews()
    {
        ModelViewsDrawn = _modelViewsThisFrame;
        _modelViewsThisFrame = 0;
    }

    private void DrawSubject(ModelView view, Node subject, float w, float h)
    {
        var world = RenderWorld.Of(subject.Engine!);
        var dir = view.viewDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(view.viewDirection) : Vector3.UnitZ;
        var focus = subject.transform.position + view.focus;
        const float distance = 30f;
        var eye = focus - dir * distance;
        var cameraWorld = Matrix4x4.CreateFromQuaternion(LookRotation(dir)) * Matrix4x4.CreateTranslation(eye);
        if (!Matrix4x4.Invert(cameraWorld, out var viewMatrix)) { return; }
        float halfH = Math.Max(0.01f, view.viewHeight / 2), halfW = halfH * w / h;
        const float near = 0.3f, far = distance * 2;
        var projection = new Matrix4x4(
            1 / halfW, 0, 0, 0,
            0, 1 / halfH, 0, 0,
            0, 0, 2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(viewMatrix));
        Rlgl.SetCullFace(CullGlFront);
        _eye = eye;
        var lightDir = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
        var lightColor = Vector3.One;
        if (world.Lights.Count > 0)
        {
            lightDir = world.Lights[0].direction;
            lightColor = RaylibConvert.Rgb(world.Lights[0].color) * world.Lights[0].intensity;
        }
        var ambient = RaylibConvert.Rgb(world.Settings.ambientLight);
        _lit.SetFrame(lightDir, lightColor, ambient, eye, Vector3.Zero, Vector2.Zero);
        _instanced.SetFrame(lightDir, lightColor, ambient, eye, Vector3.Zero, Vector2.Zero);

        subject.GetComponentsInChildren(_viewRenderers);
        DrawViewRenderers(opaque: true);
        subject.GetComponentsInChildren(_viewOutlines);
        Rlgl.SetCullFace(CullGlBack);
        for (int i = 0; i < _viewOutlines.Count; i++)
        {
            var o = _viewOutlines[i];
            if (o.isActiveAndEnabled && o.width > 0) { DrawOutline(o); }
        }
        _outlineTargets.Clear();
        Rlgl.SetCullFace(CullGlFront);
        subject.GetComponentsInChildren(_viewParticles);
        for (int i = 0; i < _viewParticles.Count; i++) { if (_viewParticles[i].isActiveAndEnabled) { DrawParticleSystem(_viewParticles[i]); } }
        DrawViewRenderers(opaque: false);
        _viewRenderers.Clear();
        _viewOutlines.Clear();
        _viewParticles.Clear();
        Rlgl.SetCullFace(CullGlBack);
        EndMode3D();
    }

    private void DrawViewRenderers(bool opaque)
    {
        for (int i = 0; i < _viewRenderers.Count; i++)
        {
            var r = _viewRenderers[i];
            if (!r.isActiveAndEnabled || r.mesh is null || r.LodHidden) { continue; }
            var m = r.sharedMaterial ?? _defaultMaterial;
            if ((m.color.a >= 0.999f) == opaque) { DrawSingle(r.mesh, r.transform.LocalToWorld, Surface.Of(m), flat: false); }
        }
    }

    /// <summary>A rotation that turns +z (the way views look) to <paramref name="dir"/>, keeping +y up.</summary>
    private static Quaternion LookRotation(Vector3 dir)
    {
        var right = Vector3.Cross(Vector3.UnitY, dir);
        if (right.LengthSquared() < 1e-6f) { right = Vector3.UnitX; }
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(dir, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, dir.X, dir.Y, dir.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
