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

        // The interface first: what it covers with opaque quads hides the 3D view under them.
        ui.Reset();
        UiRenderer.Draw(engine, ui);
        var cover = ui.OpaqueRects;
        bool covered = cover.Count > 0 && cam is not null;
        var view = covered ? cam!.ViewMatrix : default;
        var projection = covered ? cam!.Projection(height > 0 ? (float)width / height : 1f) : default;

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
            // A renderer the interface hides entirely changes nothing the player sees (the player's idle animation
            // under a full panel, say); once the panel goes, the interface's own change draws the frame.
            // Only for what the main camera itself draws: a model view's subject is drawn inside the interface instead.
            if (covered && (cam!.cullingMask & (1 << r.Node.layer)) != 0 && Hidden(r.transform.LocalToWorld, mesh, view, projection, width, height, cover)) { continue; }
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

        return new FrameFingerprint(camera.Value, scene.Value, ui.Value);
    }

    /// <summary>Whether the mesh's bounds, seen by the camera, fall wholly inside one of the opaque rectangles.</summary>
    private static bool Hidden(in System.Numerics.Matrix4x4 world, Mesh mesh, in System.Numerics.Matrix4x4 view, in System.Numerics.Matrix4x4 projection,
        int width, int height, IReadOnlyList<RectF> cover)
    {
        var min = mesh.boundsMin;
        var max = mesh.boundsMax;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new System.Numerics.Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var eye = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Transform(corner, world), view);
            // A corner at or behind the eye has no place on the screen: count the renderer as seen.
            if (eye.Z <= 1e-3f) { return false; }
            var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(eye, 1), projection);
            if (clip.W <= 1e-6f) { return false; }
            float sx = (clip.X / clip.W * 0.5f + 0.5f) * width, sy = (0.5f - clip.Y / clip.W * 0.5f) * height;
            x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
        }
        for (int i = 0; i < cover.Count; i++)
        {
            var c = cover[i];
            // A pixel of margin: the rasteriser's edges and the scaled view's filtering reach a little past the bounds.
            if (x0 - 1 >= c.x && y0 - 1 >= c.y && x1 + 1 <= c.x + c.width && y1 + 1 <= c.y + c.height) { return true; }
        }
        return false;
    }
}
