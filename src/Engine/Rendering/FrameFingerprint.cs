namespace DigitRun.Engine;

/// <summary>
/// What a frame would show, as hashes: the camera's view, the rest of the 3D view (sky, fog, lights, every enabled
/// renderer's mesh, placement and surface, outlines, particles, the quality level) and the interface (every call its
/// pass would paint). Equal fingerprints draw the same picture, so the window need not draw it again.
/// </summary>
public readonly record struct FrameFingerprint(ulong Camera, ulong Scene, ulong Ui)
{
    /// <summary>The fingerprint of the frame the engine would draw now at <paramref name="width"/> × <paramref name="height"/>.</summary>
    /// <param name="ui">Reused between frames; its measuring painter should be the one that draws (the layout depends on it).</param>
    public static FrameFingerprint Of(GameEngine engine, HashingPainter ui, int width, int height)
    {
        var world = RenderWorld.Of(engine);
        var camera = new FrameHash();
        camera.Add(width);
        camera.Add(height);
        var cam = Engine.Camera.MainOf(world);
        if (cam is not null)
        {
            camera.Add(cam.ViewMatrix);
            camera.Add(cam.fieldOfView);
            camera.Add(cam.nearClipPlane);
            camera.Add(cam.farClipPlane);
            camera.Add(cam.orthographic);
            camera.Add(cam.orthographicSize);
            camera.Add((int)cam.clearFlags);
            camera.Add(cam.backgroundColor);
        }
        camera.Add(world.ShakeOffset);

        var scene = new FrameHash();
        scene.Add(QualityState.Of(engine).level);
        var s = world.Settings;
        scene.Add(s.skyEnabled);
        scene.Add(s.skyTopColor);
        scene.Add(s.skyBottomColor);
        scene.Add(s.fog);
        scene.Add(s.fogColor);
        scene.Add(s.fogStartDistance);
        scene.Add(s.fogEndDistance);
        scene.Add(s.ambientLight);
        for (int i = 0; i < world.Lights.Count; i++)
        {
            var l = world.Lights[i];
            scene.Add(l.direction);
            scene.Add(l.color);
            scene.Add(l.intensity);
        }
        var renderers = world.Renderers;
        scene.Add(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh is null) { scene.Add(0); continue; }
            scene.AddIdentity(mesh);
            scene.Add(mesh.Version);
            scene.Add(r.LodHidden);
            scene.Add(r.transform.LocalToWorld);
            if (r.sharedMaterial is { } m)
            {
                scene.Add(m.color);
                scene.Add(m.emission);
                scene.Add(m.unlit);
                scene.Add(m.texture);
                scene.Add(m.mainTextureScale);
                scene.Add(m.mainTextureOffset);
            }
        }
        for (int i = 0; i < world.Outlines.Count; i++)
        {
            var o = world.Outlines[i];
            scene.AddIdentity(o);
            scene.Add(o.width);
            scene.Add(o.color);
            scene.Add(o.essential);
        }
        for (int i = 0; i < world.Particles.Count; i++)
        {
            var particles = world.Particles[i].Particles;
            scene.Add(particles.Length);
            for (int k = 0; k < particles.Length; k++)
            {
                scene.Add(particles[k].position);
                scene.Add(particles[k].age);
            }
        }

        ui.Reset();
        UiRenderer.Draw(engine, ui);
        return new FrameFingerprint(camera.Value, scene.Value, ui.Value);
    }
}
