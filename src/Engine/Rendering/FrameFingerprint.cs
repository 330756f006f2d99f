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
    /// <param name="parts">Filled with each interface call's and renderer's hash and place, when given (see <see cref="FrameParts.ChangedArea"/>).</param>
    public static FrameFingerprint Of(GameEngine engine, HashingPainter ui, int width, int height, FrameParts? parts = null)
    {
        parts?.Clear();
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

        // Everything but the renderers, whose own hashes go to the parts one by one.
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
        float grow = 1f;
        for (int i = 0; i < world.Outlines.Count; i++)
        {
            var o = world.Outlines[i];
            scene.AddIdentity(o);
            scene.Add(o.width);
            scene.Add(o.color);
            scene.Add(o.essential);
            grow = MathF.Max(grow, 1f + 0.04f * o.width);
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

        ulong rest = scene.Value;

        var renderers = world.Renderers;
        scene.Add(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            var piece = new FrameHash();
            var place = FrameParts.Place.Nothing;
            if (mesh is not null)
            {
                bool seen = cam is not null && (cam.cullingMask & (1 << r.Node.layer)) != 0;
                // A renderer the interface hides entirely changes nothing the player sees (the player's idle animation
                // under a full panel, say); once the panel goes, the interface's own change draws the frame.
                // Only for what the main camera itself draws: a model view's subject is drawn inside the interface instead.
                if (covered && seen && Hidden(r.transform.LocalToWorld, mesh, view, projection, width, height, cover))
                {
                    piece.Add(7);
                }
                else
                {
                    place = seen ? FrameParts.Place.View : FrameParts.Place.Elsewhere;
                    piece.AddIdentity(mesh);
                    piece.Add(mesh.Version);
                    piece.Add(r.LodHidden);
                    piece.Add(r.transform.LocalToWorld);
                    if (r.sharedMaterial is { } m)
                    {
                        piece.Add(m.color);
                        piece.Add(m.emission);
                        piece.Add(m.unlit);
                        piece.Add(m.texture);
                        piece.Add(m.mainTextureScale);
                        piece.Add(m.mainTextureOffset);
                    }
                }
            }
            scene.Add(piece.Value);
            if (parts is not null)
            {
                var p = new FrameParts.Piece { Hash = piece.Value, Place = place };
                if (mesh is not null)
                {
                    p.World = r.transform.LocalToWorld;
                    p.Min = mesh.boundsMin;
                    p.Max = mesh.boundsMax;
                }
                parts.Renderers.Add(p);
            }
        }

        if (parts is not null)
        {
            var all = new FrameHash();
            all.Add(camera.Value);
            all.Add(rest);
            parts.Rest = all.Value;
            parts.Width = width;
            parts.Height = height;
            parts.Grow = grow;
            parts.HasCamera = cam is not null;
            if (cam is not null)
            {
                parts.View = cam.ViewMatrix;
                parts.Projection = cam.Projection(height > 0 ? (float)width / height : 1f);
            }
            ui.CopyCalls(parts.Ui);
            parts.Filled = true;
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
