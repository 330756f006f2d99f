/*
 * Reads the options, loads the export and hands it to a Replay, whose averages it prints. The
 * Replay's constructor opens the window and then creates the GL resources from the file's lists in
 * their order, so that a draw's mesh and texture numbers index the arrays directly. Run loops over
 * the frames, and each goes through DrawFrame and DrawView to DrawOne for its draw steps. Costs
 * are the differences between counters read at the start of the measured span and after the loop.
 * Dispose releases the resources and closes the window last, since the GL calls need its context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DigitRun.BareReplay;
using DigitRun.Bench;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The baseline of the game's window: the frames the game drew, exported draw by draw, drawn again the most direct way
// with plain raylib calls (the same meshes, shaders, matrices, render scale and batches, nothing around them), as
// fast as the window goes. `DigitRun.BareReplay FILE [--settle N] [--frames N] [--screenshot PNG]` prints one line:
// frames, seconds, frames per second and processor time per frame.
if (args.Length == 0 || args[0].StartsWith('-'))
{
    // Exit code 2 stands for bad usage, an unknown option or a file without frames; a finished
    // replay returns 0.
    Console.Error.WriteLine("usage: DigitRun.BareReplay FILE [--settle N] [--frames N] [--screenshot PNG]");
    return 2;
}
int settle = 30, measured = 300;
string? screenshot = null;
// Options come as name and value pairs after the file name, hence the start at 1 and the step of
// 2.
for (int i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--settle": settle = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--frames": measured = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--screenshot": screenshot = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
// Called before the file is read and the window opened, so that their allocations already fall
// under the new thresholds.
CHeap.KeepGrown();
var file = FrameFile.Read(args[0]);
// Must come before the Replay is made: its constructor takes the window's size from frame 0, and
// Run takes a remainder by the frame count.
if (file.Frames.Count == 0) { Console.Error.WriteLine($"{args[0]} holds no frame"); return 2; }
using var replay = new Replay(file);
var result = replay.Run(settle, measured, screenshot);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"bare replay: {result.Frames} frames in {result.Seconds:0.000} s, fps {result.Fps:0.0}, processor {result.CpuMs:0.00} ms per frame (drawing thread {result.ThreadMs:0.00} ms, {result.Faults:0} page faults), {file.Frames.Count} frames in the file"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"split: draw {result.DrawMs:0.00} ms, present {result.PresentMs:0.00} ms; threads: {result.Threads}"));
return 0;

namespace DigitRun.BareReplay
{
    /// <summary>The window and GL resources of one replay, and the frame loop.</summary>
    public sealed unsafe class Replay : IDisposable
    {
        private readonly FrameFile _file;
        private readonly Mesh[] _meshes;
        private readonly Texture2D[] _textures;
        /// <summary>
        /// Both share the fragment source and differ in the vertex stage: one takes its matrix per
        /// draw call, the other per instance.
        /// </summary>
        private readonly Shader _lit, _instanced;
        /// <summary>
        /// Not readonly, because DrawOne takes a writable reference to one of them for each draw.
        /// </summary>
        private Material _litMaterial, _instancedMaterial;
        /// <summary>
        /// The default material's own albedo texture, bound for untextured draws and put back into
        /// both materials on disposal.
        /// </summary>
        private readonly Texture2D _white;
        private readonly RenderTexture2D _target;
        private readonly bool _hasTarget;
        /// <summary>
        /// A uniform's location belongs to one shader program, so each shader keeps its own set.
        /// </summary>
        private readonly Locations _litAt, _instancedAt;

        /// <summary>The uniforms of one scene shader, looked up once.</summary>
        private readonly record struct Locations(int LightDir, int LightColor, int Ambient, int ViewPos, int FogColor, int FogRange,
            int Emission, int Unlit, int Flat, int UseTexture, int UvTransform);

        /// <summary>
        /// The window has to be open before shaders, meshes and textures are loaded, as these need
        /// its GL context. The first frame alone decides the window size, multisampling and render
        /// target for the whole run.
        /// </summary>
        public Replay(FrameFile file)
        {
            _file = file;
            var first = file.Frames[0];
            SetTraceLogLevel(TraceLogLevel.Warning);
            // As the game opens its window, but where the frames were multisampled, the window is (raylib's own way to multisample).
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (first.Multisampled ? ConfigFlags.Msaa4xHint : 0);
            // The flags are read when the window is created, so they must be set before
            // InitWindow.
            SetConfigFlags(flags);
            InitWindow(first.ScreenWidth, first.ScreenHeight, "bare replay");
            // Zero lifts raylib's frame rate cap, so that its waiting does not enter the measured
            // time.
            SetTargetFPS(0);
            _lit = LoadShaderFromMemory(file.LitVertex, file.Fragment);
            _instanced = LoadShaderFromMemory(file.InstancedVertex, file.Fragment);
            // DrawMeshInstanced feeds the instance matrices to the attribute whose location stands
            // in the model matrix slot. Without this line the slot would not point at
            // instanceTransform.
            _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_instanced, "instanceTransform");
            _litAt = LocationsOf(_lit);
            _instancedAt = LocationsOf(_instanced);
            _litMaterial = LoadMaterialDefault();
            _litMaterial.Shader = _lit;
            _instancedMaterial = LoadMaterialDefault();
            _instancedMaterial.Shader = _instanced;
            // Taken before any draw replaces the map's texture.
            _white = _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
            _meshes = file.Meshes.Select(Upload).ToArray();
            _textures = file.Textures.Select(LoadSurfaceTexture).ToArray();
            if (first.Scaled)
            {
                _target = LoadRenderTexture(first.ViewWidth, first.ViewHeight);
                // The target is stretched to the window, so a view 1280 wide on a screen 1920 wide
                // is enlarged 1.5 times and needs smoothing.
                SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                _hasTarget = true;
            }
        }

        /// <summary>
        /// The arguments are positional and all integers, so a swapped pair would compile and send
        /// values to the wrong uniform; keep them in the order of the record's parameters. A
        /// uniform the shader lacks gives -1, which raylib skips when setting values.
        /// </summary>
        private static Locations LocationsOf(Shader s) => new(
            GetShaderLocation(s, "lightDir"), GetShaderLocation(s, "lightColor"), GetShaderLocation(s, "ambientColor"),
            GetShaderLocation(s, "viewPos"), GetShaderLocation(s, "fogColor"), GetShaderLocation(s, "fogRange"),
            GetShaderLocation(s, "emissionColor"), GetShaderLocation(s, "unlit"), GetShaderLocation(s, "flatColor"),
            GetShaderLocation(s, "useTexture"), GetShaderLocation(s, "uvTransform"));

        /// <summary>
        /// Copies the arrays into native memory that raylib owns from then on and UnloadMesh frees.
        /// The counts passed to the Mesh size these buffers, so each array must match them; absent
        /// texture coordinates or indices leave their buffers unallocated.
        /// </summary>
        private static Mesh Upload(MeshData data)
        {
            var mesh = new Mesh(data.VertexCount, data.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            data.Positions.CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
            data.Normals.CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
            data.Colors.CopyTo(new Span<byte>(mesh.Colors, data.Colors.Length));
            if (data.TexCoords is { } uv)
            {
                mesh.AllocTexCoords();
                uv.CopyTo(new Span<float>(mesh.TexCoords, uv.Length));
            }
            if (data.Indices is { } indices)
            {
                mesh.AllocIndices();
                indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
            }
            // False asks for static buffers, as the vertices do not change after this.
            UploadMesh(ref mesh, false);
            return mesh;
        }

        private static Texture2D LoadSurfaceTexture(string path)
        {
            var texture = LoadTexture(path);
            // Trilinear filtering blends between mipmap levels, so they have to be generated
            // first.
            GenTextureMipmaps(ref texture);
            SetTextureFilter(texture, TextureFilter.Trilinear);
            SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }

        /// <summary>
        /// Frames and Seconds cover the whole measured span; the times and the page faults are
        /// averages per frame.
        /// </summary>
        public readonly record struct Result(int Frames, double Seconds, double CpuMs, double ThreadMs, double Faults, double DrawMs, double PresentMs, string Threads)
        {
            /// <summary>
            /// For example, 300 frames in 2.5 seconds give 120.
            /// </summary>
            public double Fps => Frames / Seconds;
        }

        /// <summary>Draws <paramref name="settle"/> frames, then measures <paramref name="measured"/> more, going round the file's frames.</summary>
        public Result Run(int settle, int measured, string? screenshot)
        {
            var process = Process.GetCurrentProcess();
            var watch = new Stopwatch();
            TimeSpan cpuStart = default;
            double threadStart = 0;
            long faultsStart = 0;
            long draw = 0, present = 0;
            Dictionary<string, long> threadsStart = new();
            int total = settle + measured;
            for (int i = 0; i < total; i++)
            {
                // With 30 settling frames this is met once, at i = 30, before that frame's work
                // begins, so the baselines leave out the frames before it.
                if (i == settle)
                {
                    // Process keeps the values it has read, so it must be refreshed before its
                    // processor time is read, here and after the loop.
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                    threadStart = ThreadClock.Milliseconds();
                    faultsStart = PageFaults.Minor();
                    threadsStart = ThreadTimes.ByName();
                    watch.Start();
                }
                long t0 = Stopwatch.GetTimestamp();
                BeginDrawing();
                // The remainder goes round the list: with 3 frames in the file, i = 7 draws frame
                // 1.
                DrawFrame(_file.Frames[i % _file.Frames.Count]);
                if (i == total - 1 && screenshot is not null) { TakeScreenshot(screenshot); }
                // Splits the frame in two: issuing the draws comes before this point, while
                // EndDrawing flushes what is still batched, swaps the buffers and polls events.
                long t1 = Stopwatch.GetTimestamp();
                EndDrawing();
                if (i >= settle) { draw += t1 - t0; present += Stopwatch.GetTimestamp() - t1; }
                if (WindowShouldClose()) { break; }
            }
            watch.Stop();
            double thread = ThreadClock.Milliseconds() - threadStart;
            double faults = (PageFaults.Minor() - faultsStart) / (double)measured;
            string threads = ThreadTimes.Difference(threadsStart, ThreadTimes.ByName(), measured);
            // Turns a sum of ticks into milliseconds per frame: at 1,000,000,000 ticks a second,
            // 600,000,000 ticks over 300 frames are 2 ms.
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / measured;
            process.Refresh();
            return new Result(measured, watch.Elapsed.TotalSeconds, (process.TotalProcessorTime - cpuStart).TotalMilliseconds / measured, thread / measured, faults, Ms(draw), Ms(present), threads);
        }

        private static void TakeScreenshot(string path)
        {
            // Read before the frame is presented: afterwards the pixels can be black.
            var image = LoadImageFromScreen();
            ExportImage(image, path);
            UnloadImage(image);
        }

        private void DrawFrame(Frame frame)
        {
            // A scaled frame is drawn into the render target and then stretched over the window;
            // other frames go straight to the window.
            if (frame.Scaled && _hasTarget)
            {
                BeginTextureMode(_target);
                DrawView(frame);
                EndTextureMode();
                // Scaled up over the whole window, replacing its pixels (the view's alpha is not always 1).
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                // The negative source height flips the picture, because GL stores a render texture
                // bottom row first.
                DrawTexturePro(_target.Texture, new Rectangle(0, 0, frame.ViewWidth, -frame.ViewHeight),
                    new Rectangle(0, 0, frame.ScreenWidth, frame.ScreenHeight), Vector2.Zero, 0, Color.White);
                // Rlgl only collects the quad until a flush, so it is flushed while blending is
                // still off; the flush before blending was disabled does the same for earlier
                // work.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                return;
            }
            DrawView(frame);
        }

        private void DrawView(Frame frame)
        {
            var first = new Color(frame.First[0], frame.First[1], frame.First[2], frame.First[3]);
            ClearBackground(first);
            if (frame.Sky)
            {
                // Drawn in 2D before the 3D mode begins, fading from Top at the upper edge to the
                // clear colour at the lower one.
                DrawRectangleGradientV(0, 0, frame.ViewWidth, frame.ViewHeight, new Color(frame.Top[0], frame.Top[1], frame.Top[2], frame.Top[3]), first);
            }
            if (!frame.HasView) { return; }
            // Entering 3D mode flushes the 2D batch and turns on the depth test. The camera's own
            // values have no effect on the picture, as the exported matrices replace what it sets
            // up right after.
            BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(frame.Projection);
            Rlgl.SetMatrixModelView(frame.ModelView);
            // Both shaders get the frame's values, since its steps may mix plain and instanced
            // draws.
            SetFrame(_lit, _litAt, frame);
            SetFrame(_instanced, _instancedAt, frame);
            var steps = frame.Steps;
            for (int i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                if (step.Draw is { } draw) { DrawOne(draw); }
                else { Rlgl.SetCullFace(step.CullFace); }
            }
            EndMode3D();
        }

        /// <summary>
        /// Uniforms keep their value in the shader program, so camera, light and fog are sent once
        /// per frame and serve all its draws.
        /// </summary>
        private static void SetFrame(Shader s, in Locations at, Frame frame)
        {
            SetShaderValue(s, at.LightDir, frame.LightDir, ShaderUniformDataType.Vec3);
            SetShaderValue(s, at.LightColor, frame.LightColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, at.Ambient, frame.Ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(s, at.ViewPos, frame.Eye, ShaderUniformDataType.Vec3);
            SetShaderValue(s, at.FogColor, frame.FogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, at.FogRange, frame.FogRange, ShaderUniformDataType.Vec2);
        }

        /// <summary>
        /// Sets one surface on the material and shader that fit the draw, then issues it. The two
        /// materials are shared by all draws, so colour, texture and surface values are written
        /// anew each time; otherwise the last draw's would remain.
        /// </summary>
        private void DrawOne(Draw draw)
        {
            var shader = draw.Instanced ? _instanced : _lit;
            var at = draw.Instanced ? _instancedAt : _litAt;
            ref var material = ref draw.Instanced ? ref _instancedMaterial : ref _litMaterial;
            bool textured = draw.Texture >= 0;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(draw.R, draw.G, draw.B, draw.A);
            // The white texture leaves the colour unchanged when multiplied with it.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? _textures[draw.Texture] : _white;
            SetShaderValue(shader, at.UseTexture, textured ? 1f : 0f, ShaderUniformDataType.Float);
            if (textured) { SetShaderValue(shader, at.UvTransform, draw.Uv, ShaderUniformDataType.Vec4); }
            SetShaderValue(shader, at.Emission, draw.Emission, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, at.Unlit, draw.Unlit, ShaderUniformDataType.Float);
            SetShaderValue(shader, at.Flat, draw.Flat, ShaderUniformDataType.Float);
            var mesh = _meshes[draw.Mesh];
            if (draw.Instanced)
            {
                // Pins the matrices so that the collector cannot move them while native code reads
                // them; 40 matrices still make one call.
                fixed (Matrix4x4* p = draw.Transforms) { DrawMeshInstanced(mesh, material, p, draw.Transforms.Length); }
                return;
            }
            // One call per matrix, so three transforms make three draws with the surface set
            // above, and an empty array draws nothing.
            foreach (var m in draw.Transforms) { DrawMesh(mesh, material, m); }
        }

        public void Dispose()
        {
            foreach (var m in _meshes) { UnloadMesh(m); }
            foreach (var t in _textures) { UnloadTexture(t); }
            if (_hasTarget) { UnloadRenderTexture(_target); }
            // The maps may still name a texture unloaded just above, so both get the default one
            // back.
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            UnloadShader(_lit);
            UnloadShader(_instanced);
            CloseWindow();
        }
    }
}
