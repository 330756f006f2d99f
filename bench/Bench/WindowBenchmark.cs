/*
 * Run opens the window, has Build fill the scene, then lets the host play the warm-up and measured
 * frames in one go. A handler on the host's BeforeTick counts frames and, once the warm-up is
 * over, starts the stopwatch and takes the processor-time and allocation baselines. The figures
 * computed after host.Run subtract those baselines, so they leave the warm-up out.
 */
using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// The real window at 540×960 drawing 2,000 lit, fogged boxes in four colours (so four instanced batches), all in view,
/// unthrottled. Frames per second are measured after a warm-up. Target: at least 60 fps (under xvfb with llvmpipe).
/// </summary>
public static class WindowBenchmark
{
    public const double TargetFps = 60;

    public static BenchResult Run(int warmUp = 60, int frames = 400)
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        using var engine = new GameEngine(new RealClock(), new EngineOptions { LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = warmUp + frames, Unthrottled = true, Audio = false });
        host.Open();
        host.Attach(engine);
        // Build is handed no engine, so it must run while this one is current.
        using (engine.MakeCurrent()) { Build(); }

        var watch = new Stopwatch();
        int frame = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        long bytesStart = 0;
        host.BeforeTick += _ =>
        {
            // With the default warm-up of 60, only the call that brings the counter to 61 goes on,
            // leaving frames 61 to 460 as the 400 measured.
            if (++frame != warmUp + 1) { return; }
            watch.Start();
            host.Timings.Reset();
            // Process caches its figures, so each reading of the processor time needs a Refresh
            // first.
            process.Refresh();
            cpuStart = process.TotalProcessorTime;
            bytesStart = GC.GetAllocatedBytesForCurrentThread();
        };
        host.Run(engine);
        watch.Stop();
        // The allocation counter belongs to the calling thread, so this subtraction holds only if
        // the handler ran on this thread too.
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / (double)frames;
        process.Refresh();
        double fps = frames / watch.Elapsed.TotalSeconds;
        // Processor time over all threads (the software rasteriser's too) is steadier than fps on a shared machine.
        double cpuMs = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        return new BenchResult($"{fps:0.0} fps over {frames} frames, {host.LastInstancesDrawn} boxes drawn in {host.LastDrawCalls} calls, {host.LastCulled} culled; {host.Timings}; {cpuMs:0.0} ms of processor time and {bytesPerFrame:0} bytes allocated per frame (target >= {TargetFps} fps)", fps >= TargetFps);
    }

    private static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 30;
        RenderSettings.fogEndDistance = 140;
        new Node("Sun").AddComponent(new Light()).transform.rotation = MathUtil.FromEulerDegrees(50, -30, 0);
        var cam = new Node("Camera");
        cam.transform.position = new Vector3(0, 36, -19);
        cam.transform.LookAt(new Vector3(0, 0, 30));
        cam.AddComponent(new Camera { fieldOfView = 60 });
        var cube = Mesh.Cube();
        var colours = new[] { Color.FromHex("#FF7A59"), Color.FromHex("#FFC93C"), Color.FromHex("#6C8CFF"), Color.FromHex("#B86BFF") };
        var materials = colours.Select(c => new Material(c)).ToArray();
        for (int i = 0; i < 2000; i++)
        {
            var n = new Node($"Box{i}");
            // Integer division makes 80 rows of 25: x runs from -14.4 to 14.4 and z from 0 to
            // 94.8. Box 26, for example, lands in column 1 of row 1, at x -13.2 and z 1.2.
            n.transform.position = new Vector3(i % 25 * 1.2f - 14.4f, 0.4f, i / 25 * 1.2f);
            n.transform.localScale = new Vector3(0.8f);
            n.AddComponent(new MeshRenderer { mesh = cube, sharedMaterial = materials[i % 4] });
        }
    }
}
