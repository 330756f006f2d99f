using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Draws one engine's scene for the main camera: the sky gradient in screen space, then opaque renderers
/// (grouped by mesh and surface; groups of <see cref="InstancingThreshold"/> or more go out as one instanced
/// call), outlines as a grown back-face pass, particles as instanced cubes, and transparent renderers back to
/// front. Engine meshes wind front faces clockwise on screen, so the 3D passes cull raylib's "front" side.
/// Per-frame work reuses its lists and arrays. Batches have a fixed size (a fuller group goes out in several
/// calls), and after a scene load enough batches are made for every mesh and surface in the scene, so a camera
/// moving along the road allocates nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;
    public int InstancingThreshold { get; set; } = 4;

    /// <summary>What decides how a mesh is shaded; renderers with equal surfaces and meshes share one draw.</summary>
    private readonly record struct Surface(Engine.Color Color, Engine.Color Emission, bool Unlit, string? Texture, Vector2 UvScale, Vector2 UvOffset)
    {
        public static Surface Of(Material m) => new(m.color, m.emission, m.unlit, m.texture, m.mainTextureScale, m.mainTextureOffset);
        public static Surface Plain(Engine.Color color, Engine.Color emission, bool unlit) => new(color, emission, unlit, null, Vector2.One, Vector2.Zero);
    }

    private readonly record struct BatchKey(Mesh Mesh, Surface Surface);

    /// <summary>Instances one batch holds; a group with more is drawn each time the batch fills.</summary>
    public const int BatchCapacity = 128;
    /// <summary>Frames after a scene load in which the batches are counted against the scene (its stage may be laid out over a few frames).</summary>
    private const int ReserveFramesAfterLoad = 60;
    private const int SpareBatchesAfterLoad = 8;

    private sealed class Batch
    {
        public readonly Matrix4x4[] Transforms = new Matrix4x4[BatchCapacity];
        public int Count;
        public int IdleFrames;
        /// <summary>Filled and drawn at least once this frame.</summary>
        public bool Flushed;
    }

    private readonly SceneShader _lit;
    private readonly SceneShader _instanced;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private string _contentRoot = "";
    private readonly Mesh _particleCube = Mesh.Cube();
    private readonly Dictionary<BatchKey, Batch> _batches = new(256);
    private readonly List<BatchKey> _batchKeys = new(256);
    private readonly Stack<Batch> _spareBatches = new(256);
    private readonly HashSet<BatchKey> _sceneKeys = new(256);
    private readonly List<MeshRenderer> _transparent = new(256);
    private readonly List<MeshRenderer> _outlineTargets = new(256);
    private readonly Material _defaultMaterial = new();
    private readonly Matrix4x4[] _particleTransforms = new Matrix4x4[BatchCapacity];
    private GameEngine? _watched;
    private int _reserveFrames;
    private int _reservedFor;
    private Vector3 _eye;
    private int _mask = -1;
    private ViewCuller _culler;
    private readonly Comparison<MeshRenderer> _farFirst;

    public int DrawCalls { get; private set; }
    public int InstancesDrawn { get; private set; }
    /// <summary>Renderers skipped last frame as outside the view or wholly in the fog.</summary>
    public int Culled { get; private set; }

    private readonly bool _windowMultisampled;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private readonly MultisampledView _multisampled = new();
    private readonly IViewWarmUp? _warmUp;
    private readonly EmptyView _emptyView;

    /// <summary>When set, the 3D view's frames are written to it as they are drawn (a benchmark's export of the drawn frame).</summary>
    internal FrameExport? Export { get; set; }

    /// <param name="warmUp">What the frames with an empty view do ahead for the first 3D view; null: they draw only the background.</param>
    public SceneRenderer(bool windowMultisampled, IViewWarmUp? warmUp = null)
    {
        _windowMultisampled = windowMultisampled;
        _warmUp = warmUp;
        _emptyView = new EmptyView(this);
        _farFirst = CompareFarFirst;
        _lit = new SceneShader(Shaders.LitVertex, Shaders.LitFragment, instanced: false);
        _instanced = new SceneShader(Shaders.InstancedVertex, Shaders.LitFragment, instanced: true);
        if (!_lit.IsValid || !_instanced.IsValid) { Log.Error("scene shaders failed to compile; the 3D view will be empty"); }
    }

    /// <summary>
    /// Draws the scene over the whole window (<paramref name="width"/> × <paramref name="height"/> screen units).
    /// At a quality level that draws fewer pixels, or that wants no multisampling from a multisampled window, the
    /// 3D view is drawn into a texture of its own (the preset's share of the window's pixels) and scaled up to the
    /// window with bilinear filtering. A level that multisamples, in a window opened without it, draws the view into
    /// a multisampled framebuffer of its own and resolves it into the window (or into that texture). The interface
    /// drawn after it stays at full size. A view with nothing in it (no camera, or nothing to draw) shows only its
    /// background, which is drawn straight into the window, unless the host's <see cref="IViewWarmUp"/> takes the frame.
    /// </summary>
    /// <param name="part">The part of the window being drawn again, whole pixels (the window's scissor box is set to it), or null for all of it.</param>
    public void Draw(GameEngine engine, int width, int height, RectF? part = null)
    {
        CountModelViews();
        if (ShowsOnlyBackground(RenderWorld.Of(engine)))
        {
            if (_warmUp?.DrawEmptyFrame(_emptyView.For(engine, width, height)) != true) { DrawBackground(engine, width, height); }
            return;
        }
        if (part is null && Export is { } export && PrepareViewTargets(QualityState.Of(engine).Current, out var targets))
        {
            export.BeginFrame(width, height, targets.Width, targets.Height, targets.Scaled, targets.Multisampled);
            DrawThroughView(engine, width, height);
            export.EndFrame();
            return;
        }
        _partShare = part is { } p && width > 0 && height > 0 ? new RectF(p.x / width, p.y / height, p.width / width, p.height / height) : null;
        try { DrawThroughView(engine, width, height, part: part); }
        finally { _partShare = null; }
    }

    /// <summary>
    /// Whether the next frame's view can be drawn again in a part of the window only, and that part grown by what a
    /// change reaches past its bounds: the scaled view's filtering mixes each of its pixels with its neighbours, which
    /// cover more than one window pixel. Not for an empty view (its frames may prepare the 3D path, and cost little
    /// whole). A multisampled view is drawn and resolved inside the same box (the resolve's blit obeys the scissor test).
    /// </summary>
    public bool TryGrowPart(GameEngine engine, int width, int height, ref RectF part)
    {
        var quality = QualityState.Of(engine).Current;
        var (pixelsWide, pixelsHigh) = (GetRenderWidth(), GetRenderHeight());
        if (pixelsWide <= 0 || pixelsHigh <= 0) { return false; }
        if (ShowsOnlyBackground(RenderWorld.Of(engine))) { return false; }
        if (quality.DrawsScaledView(_windowMultisampled))
        {
            var (w, h) = quality.ViewPixels(pixelsWide, pixelsHigh);
            float reach = MathF.Ceiling(MathF.Max((float)width / Math.Max(1, w), (float)height / Math.Max(1, h))) + 1;
            float x0 = MathF.Max(0, part.x - reach), y0 = MathF.Max(0, part.y - reach);
            part = new RectF(x0, y0, MathF.Min(width, part.xMax + reach) - x0, MathF.Min(height, part.yMax + reach) - y0);
        }
        return true;
    }

    /// <summary>Sets the scissor box to <paramref name="r"/> (top-left origin) in a target <paramref name="targetHeight"/> pixels high.</summary>
    private static void Scissor(RectF r, int targetHeight)
    {
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y), x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Rlgl.Scissor(x0, targetHeight - y1, x1 - x0, y1 - y0);
    }

    /// <summary>The part being drawn again as shares of the view (0 to 1, y down), when one is; renderers wholly outside it are left out.</summary>
    private RectF? _partShare;
    private Matrix4x4 _partView, _partProjection;

    /// <summary>Whether a renderer's mesh bounds fall wholly outside the part of the view being drawn again (a corner behind the eye counts as inside).</summary>
    private bool OutsidePart(Mesh mesh, in Matrix4x4 world) =>
        _partShare is { } share && FrameParts.Project(world, mesh.boundsMin, mesh.boundsMax, _partView, _partProjection, 1, 1) is { } r && !r.Overlaps(share);

    /// <summary>Whether the view shows only the sky or the camera's background: no camera, or nothing in the scene to draw.</summary>
    private static bool ShowsOnlyBackground(RenderWorld world) =>
        Engine.Camera.MainOf(world) is null || (world.Renderers.Count == 0 && world.Particles.Count == 0 && world.Outlines.Count == 0);

    /// <summary>The view straight into the window, whatever the level draws its 3D view through.</summary>
    internal void DrawBackground(GameEngine engine, int width, int height) => DrawView(engine, width, height, QualityState.Of(engine).Current);

    /// <summary>
    /// The view through the path the quality level draws its 3D view along: straight into the window, or into the
    /// view's own texture or multisampled framebuffer, resolved and scaled up to the window. With
    /// <paramref name="shaderSample"/>, a small cube drawn by each scene shader under the sky (see <see cref="DrawShaderSample"/>).
    /// </summary>
    /// <param name="part">The part of the window being drawn again (see <see cref="Draw"/>), or null.</param>
    internal void DrawThroughView(GameEngine engine, int width, int height, bool shaderSample = false, RectF? part = null)
    {
        var quality = QualityState.Of(engine).Current;
        if (!PrepareViewTargets(quality, out var targets))
        {
            DrawView(engine, width, height, quality);
            return;
        }
        if (!targets.OffWindow)
        {
            DrawView(engine, width, height, quality, shaderSample);
            return;
        }
        var (w, h) = (targets.Width, targets.Height);
        BeginTextureMode(targets.Multisampled ? targets.Samples : _target);
        if (part is { } p)
        {
            // The same part of the view's own framebuffer, a pixel wider all round for the scaled view's filtering; the
            // rest of it keeps the last frame's view. The multisampled resolve below is cut to the same box.
            float sx = (float)w / width, sy = (float)h / height;
            float x0 = MathF.Max(0, MathF.Floor(p.x * sx) - 1), y0 = MathF.Max(0, MathF.Floor(p.y * sy) - 1);
            Scissor(new RectF(x0, y0, MathF.Min(w, MathF.Ceiling(p.xMax * sx) + 1) - x0, MathF.Min(h, MathF.Ceiling(p.yMax * sy) + 1) - y0), h);
        }
        DrawView(engine, w, h, quality, shaderSample);
        EndTextureMode();
        if (targets.Multisampled) { _multisampled.ResolveInto(targets.Scaled ? _target.Id : 0); }
        if (part is { } back) { Scissor(back, GetRenderHeight()); }
        if (!targets.Scaled) { return; }
        // Render textures are stored bottom row first: the source rectangle's negative height turns it upright.
        // The copy replaces the window's pixels without blending: transparent surfaces left the texture's alpha below 1.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The view into its own texture or multisampled framebuffer only (made first where needed); nothing reaches the
    /// window. Nothing at all at a level that draws straight into the window.
    /// </summary>
    internal void DrawIntoViewTargets(GameEngine engine)
    {
        var quality = QualityState.Of(engine).Current;
        if (!PrepareViewTargets(quality, out var targets) || !targets.OffWindow) { return; }
        BeginTextureMode(targets.Multisampled ? targets.Samples : _target);
        DrawView(engine, targets.Width, targets.Height, quality);
        EndTextureMode();
    }

    /// <summary>Where the 3D view is drawn at a level: its size in pixels, and whether into a texture scaled up, a multisampled framebuffer, or both.</summary>
    internal readonly record struct ViewTargets(int Width, int Height, bool Scaled, bool Multisampled, RenderTexture2D Samples)
    {
        public bool OffWindow => Scaled || Multisampled;
    }

    /// <summary>
    /// Makes the framebuffers <paramref name="quality"/> draws its 3D view into, those of the window's current size
    /// (kept until the size or the level changes); false while the window has no pixels (minimised).
    /// </summary>
    internal bool PrepareViewTargets(QualityLevel quality, out ViewTargets targets)
    {
        targets = default;
        var (pixelsWide, pixelsHigh) = (GetRenderWidth(), GetRenderHeight());
        if (pixelsWide <= 0 || pixelsHigh <= 0) { return false; }
        bool scaled = quality.DrawsScaledView(_windowMultisampled);
        var (w, h) = scaled ? quality.ViewPixels(pixelsWide, pixelsHigh) : (pixelsWide, pixelsHigh);
        RenderTexture2D samples = default;
        bool multisampled = quality.msaa && !_windowMultisampled && _multisampled.TryPrepare(w, h, out samples);
        if (scaled) { EnsureTarget(w, h); }
        targets = new ViewTargets(w, h, scaled, multisampled, samples);
        return true;
    }

    /// <summary>The texture of the scaled view, made again only when its size changes (a resize or another level).</summary>
    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) { return; }
        if (_hasTarget) { UnloadRenderTexture(_target); }
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void DrawView(GameEngine engine, int width, int height, QualityLevel quality, bool shaderSample = false)
    {
        var world = RenderWorld.Of(engine);
        _contentRoot = engine.Options.ContentRoot;
        DrawCalls = 0;
        InstancesDrawn = 0;
        Culled = 0;
        var settings = world.Settings;
        var cam = Engine.Camera.MainOf(world);
        if (shaderSample && _lit.IsValid)
        {
            // Cleared again by the sky below: the player sees the same frame.
            ClearBackground(Raylib_cs.Color.Black);
            DrawShaderSample(world, settings, quality, width, height);
        }
        if (settings.skyEnabled && cam?.clearFlags != CameraClearFlags.SolidColor)
        {
            ClearBackground(RaylibConvert.ToRaylib(settings.skyBottomColor));
            DrawRectangleGradientV(0, 0, width, height, RaylibConvert.ToRaylib(settings.skyTopColor), RaylibConvert.ToRaylib(settings.skyBottomColor));
            Export?.Background(true, RaylibConvert.ToRaylib(settings.skyBottomColor), RaylibConvert.ToRaylib(settings.skyTopColor));
        }
        else
        {
            ClearBackground(RaylibConvert.ToRaylib(cam?.backgroundColor ?? Engine.Color.black));
            Export?.Background(false, RaylibConvert.ToRaylib(cam?.backgroundColor ?? Engine.Color.black), default);
        }
        if (cam is null || !_lit.IsValid || cam.cullingMask == 0) { return; }
        _mask = cam.cullingMask;

        var view = cam.ViewMatrix;
        _eye = cam.transform.position;
        if (world.ShakeOffset != Vector3.Zero) { view *= Matrix4x4.CreateTranslation(world.ShakeOffset); }
        var proj = cam.Projection(height > 0 ? (float)width / height : 1f);
        (_partView, _partProjection) = (view, proj);

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(proj));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.SetCullFace(CullGlFront);
        SetFrameUniforms(world, settings, quality.drawDistance);
        if (Export is { } export)
        {
            export.BeginView(RaylibConvert.ToRaylib(proj), RaylibConvert.ToRaylib(view), _frameLight.Direction, _frameLight.Color, _frameLight.Ambient, _eye, _frameLight.Fog, _frameLight.FogRange);
            export.CullFace(CullGlFront);
        }

        _culler = ViewCuller.For(cam, height > 0 ? (float)width / height : 1f, settings, quality.drawDistance);
        ReserveBatches(engine, world);
        DrawOpaque(world);
        DrawOutlines(world, quality.outlines);
        DrawParticles(world);
        DrawTransparent(world);

        Rlgl.SetCullFace(CullGlBack);
        Export?.CullFace(CullGlBack);
        Export?.EndView();
        EndMode3D();
        _meshes.EndFrame();
    }

    /// <summary>
    /// Draws a small cube in front of an eye at the origin, once alone (the lit shader) and once as a group (the
    /// instanced one), with the frame's light and fog and in the 3D pass's state, through the batches the scene's
    /// draws use: the driver then has each shader compiled for the state the scene's draws use it in, and the first
    /// draws' code is compiled. Its batches go back to the spares; its mesh is dropped later like any mesh no longer drawn.
    /// </summary>
    private void DrawShaderSample(RenderWorld world, RenderSettingsState settings, QualityLevel quality, int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        const float near = 0.1f, far = 100f;
        var projection = new Matrix4x4(
            1.7f / aspect, 0, 0, 0,
            0, 1.7f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(Matrix4x4.Identity));
        Rlgl.SetCullFace(CullGlFront);
        _eye = Vector3.Zero;
        SetFrameUniforms(world, settings, quality.drawDistance);
        var surface = Surface.Plain(Engine.Color.white, Engine.Color.black, unlit: false);
        var alone = new BatchKey(_particleCube, surface);
        var group = new BatchKey(_particleCube, surface with { Emission = Engine.Color.white });
        var at = Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(0, 0, 5);
        // The scene's batch reserve looks keys up in this set after each load: its code is compiled here with the rest.
        _sceneKeys.Add(alone);
        _sceneKeys.Clear();
        Queue(alone, at);
        for (int i = 0; i < InstancingThreshold; i++) { Queue(group, at); }
        FlushBatches();
        if (_batches.Remove(alone, out var used)) { _spareBatches.Push(used); }
        if (_batches.Remove(group, out used)) { _spareBatches.Push(used); }
        Rlgl.SetCullFace(CullGlBack);
        EndMode3D();
    }

    private void SetFrameUniforms(RenderWorld world, RenderSettingsState s, float drawDistance)
    {
        var lightDir = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
        var lightColor = Vector3.One;
        if (world.Lights.Count > 0)
        {
            var l = world.Lights[0];
            lightDir = l.direction;
            lightColor = RaylibConvert.Rgb(l.color) * l.intensity;
        }
        // A shorter draw distance brings the fog in with it, so nothing ends at a hard edge.
        var fogRange = s.fog ? new Vector2(s.fogStartDistance, s.fogEndDistance) * drawDistance : Vector2.Zero;
        _frameLight = (lightDir, lightColor, RaylibConvert.Rgb(s.ambientLight), RaylibConvert.Rgb(s.fogColor), fogRange);
        _lit.SetFrame(lightDir, lightColor, RaylibConvert.Rgb(s.ambientLight), _eye, RaylibConvert.Rgb(s.fogColor), fogRange);
        _instanced.SetFrame(lightDir, lightColor, RaylibConvert.Rgb(s.ambientLight), _eye, RaylibConvert.Rgb(s.fogColor), fogRange);
    }

    /// <summary>The last frame uniforms set, for the export.</summary>
    private (Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Fog, Vector2 FogRange) _frameLight;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _reserveFrames = ReserveFramesAfterLoad;
        _reservedFor = 0;
    }

    /// <summary>
    /// Makes spare batches for every opaque mesh and surface of the scene that has none, so none is made while
    /// the camera moves. Runs for a while after each scene load and whenever the scene holds more renderers than
    /// when it last ran.
    /// </summary>
    private void ReserveBatches(GameEngine engine, RenderWorld world)
    {
        if (!ReferenceEquals(_watched, engine))
        {
            _watched = engine;
            engine.GetSystem<SceneSystem>().sceneLoaded += OnSceneLoaded;
            _reserveFrames = ReserveFramesAfterLoad;
            _reservedFor = 0;
        }
        var renderers = world.Renderers;
        if (_reserveFrames <= 0 && renderers.Count <= _reservedFor) { return; }
        bool afterLoad = _reserveFrames > 0;
        if (afterLoad) { _reserveFrames--; }
        _reservedFor = Math.Max(_reservedFor, renderers.Count);
        _sceneKeys.Clear();
        int missing = 0, newMeshes = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null) { continue; }
            if (!_meshes.Has(r.mesh)) { newMeshes++; }
            var m = r.sharedMaterial ?? _defaultMaterial;
            if (m.color.a < 0.999f) { continue; }
            var key = new BatchKey(r.mesh, Surface.Of(m));
            if (_sceneKeys.Add(key) && !_batches.ContainsKey(key)) { missing++; }
        }
        // After a load, a few batches more than the scene needs now: a run brings meshes and colours into view that
        // no renderer had when it loaded (fragments, a boss, the player's new digits), and those take a spare.
        int spares = missing + (afterLoad ? SpareBatchesAfterLoad : 0);
        _batches.EnsureCapacity(_batches.Count + spares);
        for (int have = _spareBatches.Count; have < spares; have++) { _spareBatches.Push(new Batch()); }
        _meshes.Reserve(_meshes.Count + newMeshes);
    }

    private void DrawOpaque(RenderWorld world)
    {
        _transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || r.LodHidden || !Sees(r.Node.layer)) { continue; }
            var worldMatrix = r.transform.LocalToWorld;
            if (!_culler.Visible(r.mesh, worldMatrix)) { Culled++; continue; }
            if (OutsidePart(r.mesh, worldMatrix)) { continue; }
            var m = r.sharedMaterial ?? _defaultMaterial;
            if (m.color.a < 0.999f) { _transparent.Add(r); continue; }
            Queue(new BatchKey(r.mesh, Surface.Of(m)), worldMatrix);
        }
        FlushBatches();
    }

    /// <summary>Adds one instance to its group's batch, drawing the batch first when it is full.</summary>
    private void Queue(in BatchKey key, in Matrix4x4 worldMatrix)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            // A batch dropped after a while out of view is reused: as the camera moves along the road, meshes and
            // materials come into view and leave it again, and a new batch each time was a new array each time.
            batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : ReclaimIdle() ?? new Batch();
            _batches[key] = batch;
        }
        if (batch.Count == BatchCapacity)
        {
            DrawBatch(key.Mesh, batch.Transforms, batch.Count, key.Surface);
            batch.Count = 0;
            batch.Flushed = true;
        }
        batch.Transforms[batch.Count++] = RaylibConvert.ToRaylib(worldMatrix);
    }

    /// <summary>
    /// With no spare left, a batch that drew nothing in the last frame is taken from its key (a mesh made mid-run, the
    /// player's digits rebuilt, would otherwise make a new batch and its array each time); null when every batch is in use.
    /// </summary>
    private Batch? ReclaimIdle()
    {
        BatchKey idleKey = default;
        Batch? idle = null;
        foreach (var (k, b) in _batches)
        {
            if (b.Count == 0 && !b.Flushed && b.IdleFrames > 0 && (idle is null || b.IdleFrames > idle.IdleFrames)) { idleKey = k; idle = b; }
        }
        if (idle is null) { return null; }
        _batches.Remove(idleKey);
        idle.IdleFrames = 0;
        return idle;
    }

    /// <summary>Draws what the batches hold; a batch left unused for a while goes back to the spares.</summary>
    private void FlushBatches()
    {
        _batchKeys.Clear();
        foreach (var (key, batch) in _batches)
        {
            if (batch.Count == 0 && !batch.Flushed)
            {
                if (++batch.IdleFrames > 300) { _batchKeys.Add(key); }
                continue;
            }
            batch.IdleFrames = 0;
            batch.Flushed = false;
            if (batch.Count > 0) { DrawBatch(key.Mesh, batch.Transforms, batch.Count, key.Surface); }
            batch.Count = 0;
        }
        foreach (var k in _batchKeys)
        {
            if (_batches.Remove(k, out var idle))
            {
                idle.Count = 0;
                idle.IdleFrames = 0;
                _spareBatches.Push(idle);
            }
        }
    }

    private void DrawBatch(Mesh mesh, Matrix4x4[] transforms, int count, in Surface surface, bool flat = false)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) { return; }
        var texture = _textures.Get(surface.Texture, _contentRoot);
        var uv = new Vector4(surface.UvScale, surface.UvOffset.X, surface.UvOffset.Y);
        if (count >= InstancingThreshold && _instanced.IsValid)
        {
            _instanced.SetSurface(surface.Color, surface.Emission, surface.Unlit, flat, texture, uv);
            Export?.Draw(gpu, true, surface.Color, surface.Emission, surface.Unlit, flat, _textures.PathOf(surface.Texture), uv, transforms.AsSpan(0, count));
            fixed (Matrix4x4* p = transforms) { DrawMeshInstanced(gpu, _instanced.Material, p, count); }
            DrawCalls++;
        }
        else
        {
            _lit.SetSurface(surface.Color, surface.Emission, surface.Unlit, flat, texture, uv);
            Export?.Draw(gpu, false, surface.Color, surface.Emission, surface.Unlit, flat, _textures.PathOf(surface.Texture), uv, transforms.AsSpan(0, count));
            for (int i = 0; i < count; i++) { DrawMesh(gpu, _lit.Material, transforms[i]); }
            DrawCalls += count;
        }
        InstancesDrawn += count;
    }

    private void DrawSingle(Mesh mesh, in Matrix4x4 rowVectorWorld, in Surface surface, bool flat)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) { return; }
        var texture = flat ? null : _textures.Get(surface.Texture, _contentRoot);
        var uv = new Vector4(surface.UvScale, surface.UvOffset.X, surface.UvOffset.Y);
        _lit.SetSurface(surface.Color, surface.Emission, surface.Unlit, flat, texture, uv);
        var world = RaylibConvert.ToRaylib(rowVectorWorld);
        Export?.Draw(gpu, false, surface.Color, surface.Emission, surface.Unlit, flat, flat ? null : _textures.PathOf(surface.Texture), uv, new ReadOnlySpan<Matrix4x4>(in world));
        DrawMesh(gpu, _lit.Material, world);
        DrawCalls++;
        InstancesDrawn++;
    }

    /// <summary>Draws the outlines: all of them, or only the essential ones where the preset leaves outlines out.</summary>
    private void DrawOutlines(RenderWorld world, bool all)
    {
        if (world.Outlines.Count == 0) { return; }
        Rlgl.SetCullFace(CullGlBack);
        Export?.CullFace(CullGlBack);
        for (int i = 0; i < world.Outlines.Count; i++)
        {
            var o = world.Outlines[i];
            if (o.width <= 0 || (!all && !o.essential) || !Sees(o.Node.layer)) { continue; }
            DrawOutline(o);
        }
        _outlineTargets.Clear();
        Rlgl.SetCullFace(CullGlFront);
        Export?.CullFace(CullGlFront);
    }

    /// <summary>One outline's grown back faces (the caller culls the front side for the pass).</summary>
    private void DrawOutline(Outline o)
    {
        o.Node.GetComponentsInChildren(_outlineTargets);
        float grow = 1f + 0.04f * o.width;
        foreach (var r in _outlineTargets)
        {
            if (!r.isActiveAndEnabled || r.mesh is null || r.LodHidden) { continue; }
            var c = r.mesh.boundsCenter;
            var scale = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(c);
            DrawSingle(r.mesh, scale * r.transform.LocalToWorld, Surface.Plain(o.color, Engine.Color.black, unlit: true), flat: true);
        }
    }

    private bool Sees(int layer) => (_mask & (1 << layer)) != 0;

    /// <summary>Draws every particle system (the quality preset already chose how many each burst emits).</summary>
    private void DrawParticles(RenderWorld world)
    {
        for (int i = 0; i < world.Particles.Count; i++)
        {
            var ps = world.Particles[i];
            if (Sees(ps.Node.layer)) { DrawParticleSystem(ps); }
        }
    }

    private void DrawParticleSystem(ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) { return; }
        var surface = Surface.Plain(ps.startColor, ps.startColor * 0.35f, unlit: false);
        int drawn = 0;
        for (int k = 0; k < particles.Length; k++)
        {
            // A fixed buffer: a system with more particles goes out in several calls.
            if (drawn == _particleTransforms.Length)
            {
                DrawBatch(_particleCube, _particleTransforms, drawn, surface);
                drawn = 0;
            }
            var (_, size) = ps.Look(particles[k]);
            _particleTransforms[drawn++] = RaylibConvert.ToRaylib(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(particles[k].position));
        }
        if (drawn > 0) { DrawBatch(_particleCube, _particleTransforms, drawn, surface); }
    }

    private void DrawTransparent(RenderWorld world)
    {
        if (_transparent.Count == 0) { return; }
        _transparent.Sort(_farFirst);
        foreach (var r in _transparent)
        {
            var m = r.sharedMaterial ?? _defaultMaterial;
            DrawSingle(r.mesh!, r.transform.LocalToWorld, Surface.Of(m), flat: false);
        }
    }

    private int CompareFarFirst(MeshRenderer a, MeshRenderer b) =>
        Vector3.DistanceSquared(b.transform.position, _eye).CompareTo(Vector3.DistanceSquared(a.transform.position, _eye));

    public void Dispose()
    {
        if (_watched?.TryGetSystem<SceneSystem>() is { } scenes) { scenes.sceneLoaded -= OnSceneLoaded; }
        _watched = null;
        if (_hasTarget) { UnloadRenderTexture(_target); _hasTarget = false; }
        _multisampled.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _instanced.Dispose();
    }
}
