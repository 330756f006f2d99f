using System.Numerics;
using DigitRun.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// The interface's model views: each draws its subject into a render texture of its own (twice the rectangle's pixels,
/// so the scaled copy is smooth at the edges), cleared to transparent, then copies it into the rectangle. A view's
/// texture is kept while it is drawn every frame and freed once it has not been for a few frames.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private sealed class ViewTarget
    {
        public RenderTexture2D Texture;
        public int LastFrame;
    }

    private const float ViewSupersample = 2f;
    private const int MaxViewPixels = 768;
    private const int IdleViewFrames = 3;

    private readonly Dictionary<ModelView, ViewTarget> _viewTargets = new();
    private readonly List<ModelView> _idleViews = new();
    private readonly List<MeshRenderer> _viewRenderers = new(64);
    private readonly List<Outline> _viewOutlines = new(16);
    private readonly List<ParticleSystem> _viewParticles = new(4);
    private int _frame;

    /// <summary>Model views drawn in the last frame (each is one render-texture pass).</summary>
    public int ModelViewsDrawn { get; private set; }
    private int _modelViewsThisFrame;

    /// <summary>Draws <paramref name="view"/>'s subject into <paramref name="rect"/> (window pixels). Called by the interface painter mid-frame.</summary>
    public void DrawModelView(ModelView view, RectF rect, Engine.Color tint)
    {
        var subject = view.subject;
        if (subject is null || !_lit.IsValid || rect.width < 1 || rect.height < 1) { return; }
        // The interface's rectangles are in real pixels already.
        int w = Math.Clamp((int)MathF.Ceiling(rect.width * ViewSupersample), 8, MaxViewPixels);
        int h = Math.Clamp((int)MathF.Ceiling(rect.height * ViewSupersample), 8, MaxViewPixels);
        if (!_viewTargets.TryGetValue(view, out var target))
        {
            target = new ViewTarget();
            _viewTargets[view] = target;
        }
        if (target.Texture.Id == 0 || target.Texture.Texture.Width != w || target.Texture.Texture.Height != h)
        {
            if (target.Texture.Id != 0) { UnloadRenderTexture(target.Texture); }
            target.Texture = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture.Texture, TextureFilter.Bilinear);
        }
        target.LastFrame = _frame;
        _modelViewsThisFrame++;

        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(target.Texture);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        DrawSubject(view, subject, w, h);
        EndTextureMode();
        // Ending the texture pass brought raylib's logical scaling back; the interface draws in real pixels.
        if (DisplayScale.Current != 1f) { Rlgl.LoadIdentity(); }
        // The interface draws without face culling.
        Rlgl.DisableBackfaceCulling();
        DrawTexturePro(target.Texture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0,
            RaylibConvert.ToRaylib(tint));
    }

    private void DrawSubject(ModelView view, Node subject, int w, int h)
    {
        var world = RenderWorld.Of(subject.Engine!);
        var dir = view.viewDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(view.viewDirection) : Vector3.UnitZ;
        var focus = subject.transform.position + view.focus;
        const float distance = 30f;
        var eye = focus - dir * distance;
        var rotation = LookRotation(dir);
        var cameraWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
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
        Rlgl.EnableBackfaceCulling();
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
        for (int i = 0; i < _viewRenderers.Count; i++)
        {
            var r = _viewRenderers[i];
            if (!r.isActiveAndEnabled || r.mesh is null || r.LodHidden) { continue; }
            var m = r.sharedMaterial ?? _defaultMaterial;
            if (m.color.a < 0.999f) { continue; }
            DrawSingle(r.mesh, r.transform.LocalToWorld, Surface.Of(m), flat: false);
        }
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
        for (int i = 0; i < _viewRenderers.Count; i++)
        {
            var r = _viewRenderers[i];
            if (!r.isActiveAndEnabled || r.mesh is null || r.LodHidden) { continue; }
            var m = r.sharedMaterial ?? _defaultMaterial;
            if (m.color.a < 0.999f) { DrawSingle(r.mesh, r.transform.LocalToWorld, Surface.Of(m), flat: false); }
        }
        _viewRenderers.Clear();
        _viewOutlines.Clear();
        _viewParticles.Clear();
        Rlgl.SetCullFace(CullGlBack);
        EndMode3D();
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

    /// <summary>Frees the textures of views not drawn for a few frames (their screen closed).</summary>
    private void ReleaseIdleViewTargets()
    {
        ModelViewsDrawn = _modelViewsThisFrame;
        _modelViewsThisFrame = 0;
        if (_viewTargets.Count == 0) { return; }
        foreach (var (view, target) in _viewTargets)
        {
            if (_frame - target.LastFrame > IdleViewFrames) { _idleViews.Add(view); }
        }
        for (int i = 0; i < _idleViews.Count; i++)
        {
            if (_viewTargets.Remove(_idleViews[i], out var idle)) { UnloadRenderTexture(idle.Texture); }
        }
        _idleViews.Clear();
    }
}
