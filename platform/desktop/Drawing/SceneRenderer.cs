using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Draws a screen's 3D objects through its cameras with OpenGL.
/// <para>The frames: the engine is left-handed (y up, a camera looks along +z) and OpenGL right-handed (a camera looks along
/// −z). The engine's projection already carries camera space into OpenGL's clip cube by mirroring z (near plane at −1, far
/// at +1, x right, y up), so world, view and projection matrices go to the GPU as they are (transposed, as the GPU reads
/// columns). The mirror changes no screen position, so the engine's front faces — counter-clockwise seen from the front, as
/// glTF writes them — stay counter-clockwise on screen, which is what OpenGL culls by. Lighting is worked out in the engine's
/// world frame.</para>
/// <para>Order: cameras by depth; in a camera, renderers by render queue, draw order, then tree order; blended surfaces after
/// solid ones, far to near; glows last. Cameras with a render target draw into it first, and the picture is copied into the
/// target's texture (top row first) for image widgets and picture readers.</para>
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int GlTriangles = 4;
    private const int GlLines = 1;

    private sealed class TargetEntry
    {
        public GpuRenderPicture? Picture;
    }

    /// <summary>What a world that is not a screen (the simulated camera's city) is drawn from, gathered once.</summary>
    private sealed class WorldParts
    {
        public readonly List<Renderer> Renderers = new();
        public readonly List<Light> Lights = new();
        public readonly List<Glow> Glows = new();
    }

    private readonly ConditionalWeakTable<SceneObject, WorldParts> _worlds = new();
    private readonly ConditionalWeakTable<Texture, TargetEntry> _pictureTargets = new();
    private readonly List<(WeakReference<Texture> Texture, TargetEntry Entry)> _allPictureTargets = new();

    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly LitShader _lit = new();
    private readonly ConditionalWeakTable<RenderTarget, TargetEntry> _targets = new();
    private readonly List<(WeakReference<RenderTarget> Target, TargetEntry Entry)> _allTargets = new();
    private readonly SceneDrawList _list = new();
    private readonly Color[] _skyGrid = new Color[(SkyColumns + 1) * (SkyRows + 1)];
    private readonly Texture2D _white;
    private Raylib_cs.Material _material;
    private long _frames;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private readonly List<Vector3> _ribbon = new();

    /// <summary>
    /// Draws the cameras that have a render target, each into its target. Call outside any other drawing. The pictures
    /// stay on the GPU: they are shown from there and copied into the targets' textures only when their pixels are read.
    /// </summary>
    public void DrawTargetCameras(Screen screen)
    {
        // Pictures come and go with the map's tiles: their GPU copies are freed within half a second; meshes and
        // drawing targets change rarely and are swept seldom.
        ++_frames;
        if (_frames % 30 == 0) _textures.Sweep();
        if (_frames % 600 == 0) Sweep();
        var cameras = Camera.InDrawOrder(screen);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.Target is not { } target) continue;
            var picture = GpuTarget(target);
            Raylib.BeginTextureMode(picture.Gpu);
            _list.Gather(screen, cam);
            DrawCamera(screen.Host.Rendering, cam, target.Width, target.Height);
            Raylib.EndTextureMode();
            target.Texture.DrawnOnGpu(picture);
            target.DrawCount++;
        }
    }

    /// <summary>
    /// Draws <paramref name="world"/>, a tree that is no screen (it is gathered once, on its first drawing), through
    /// <paramref name="cam"/> into the texture of its render target, which keeps the picture on the GPU until read.
    /// </summary>
    public void DrawWorld(SceneObject world, Camera cam, RenderSettings settings)
    {
        var target = cam.Target ?? throw new InvalidOperationException("a world is drawn into the camera's render target; the camera has none");
        if (!_worlds.TryGetValue(world, out var parts))
        {
            parts = new WorldParts();
            parts.Renderers.AddRange(world.GetComponentsInChildren<Renderer>());
            parts.Lights.AddRange(world.GetComponentsInChildren<Light>());
            parts.Glows.AddRange(world.GetComponentsInChildren<Glow>());
            _worlds.Add(world, parts);
        }
        var picture = PictureTarget(target.Texture);
        Raylib.BeginTextureMode(picture.Gpu);
        _list.Gather(parts.Lights, parts.Renderers, parts.Glows, cam);
        DrawCamera(settings, cam, target.Width, target.Height);
        Raylib.EndTextureMode();
        target.Texture.DrawnOnGpu(picture);
        target.DrawCount++;
    }

    /// <summary>
    /// Compiles and links what <paramref name="shaders"/> needs and draws each variant once into a tiny picture off screen,
    /// waiting until the GPU has finished: the driver's work for those programs and states is then done. Call outside any
    /// other drawing.
    /// </summary>
    public void WarmUp(ShaderCollection shaders, RenderSettings settings)
    {
        var (world, camera) = ShaderWarmUp.Build(shaders);
        DrawWorld(world, camera, settings);
        ShaderWarmUp.Finish();
        // The picture is the warm-up's alone; its GPU copy goes now rather than at the next sweep.
        if (_pictureTargets.TryGetValue(camera.Target!.Texture, out var entry)) entry.Picture?.Free();
        _worlds.Remove(world);
    }

    /// <summary>Draws the cameras without a render target into the surface being drawn (the phone screen), of the given size.</summary>
    public void DrawScreenCameras(Screen screen, int width, int height)
    {
        var cameras = Camera.InDrawOrder(screen);
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].Target != null) continue;
            _list.Gather(screen, cameras[i]);
            DrawCamera(screen.Host.Rendering, cameras[i], width, height);
        }
    }

    /// <summary>Draws what <see cref="_list"/> holds for <paramref name="cam"/> (gathered by the caller).</summary>
    private void DrawCamera(RenderSettings settings, Camera cam, int surfaceW, int surfaceH)
    {
        var (fx, fy, fw, fh) = cam.PixelRect;
        int x0 = Math.Clamp((int)MathF.Round(fx), 0, surfaceW), y0 = Math.Clamp((int)MathF.Round(fy), 0, surfaceH);
        int x1 = Math.Clamp((int)MathF.Round(fx + fw), 0, surfaceW), y1 = Math.Clamp((int)MathF.Round(fy + fh), 0, surfaceH);
        if (x1 <= x0 || y1 <= y0) return;
        Clear(cam, settings, x0, y0, x1 - x0, y1 - y0, surfaceH, _skyGrid);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        // The viewport is the camera's whole (possibly off-surface) rectangle, so the picture is not squeezed at the edges.
        Rlgl.Viewport((int)MathF.Round(fx), (int)MathF.Round(fy), Math.Max(1, (int)MathF.Round(fw)), Math.Max(1, (int)MathF.Round(fh)));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        _lit.SetLights(settings.AmbientLight, cam.Transform.Position, _list.Lights);
        _lit.SetDistanceFade(settings.DistanceFadeColour, settings.DistanceFade);
        Rlgl.EnableBackfaceCulling();

        var draws = _list.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            if (draws[i].Renderer is LineRenderer line) DrawLine(line, cam);
            else DrawSurface(draws[i].Renderer);
        }
        DrawGlows(_list.Glows, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, surfaceW, surfaceH);
    }

    private static void Clear(Camera cam, RenderSettings settings, int x, int y, int w, int h, int surfaceH, Color[] skyGrid)
    {
        Rlgl.DrawRenderBatchActive();
        switch (cam.ClearMode)
        {
            case CameraClearMode.SolidColour:
            {
                var c = Vector4.Clamp(cam.ClearColour, Vector4.Zero, Vector4.One);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
                Rlgl.ClearColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
                break;
            }
            case CameraClearMode.Sky:
                DrawSky(cam, settings, x, y, w, h, surfaceH, skyGrid);
                Rlgl.DrawRenderBatchActive();
                ClearDepth(x, y, w, h);
                break;
            default:
                ClearDepth(x, y, w, h);
                break;
        }
    }

    private const int SkyColumns = 8, SkyRows = 32;

    /// <summary>
    /// The sky of the host's drawing settings over the camera's rectangle: each point's colour follows how far above the
    /// horizon the camera looks through it (see <see cref="SkyGradient"/>), worked out on a grid fine enough that the
    /// blend between its points does not show, so a tilted or rolled phone sees its horizon where it is.
    /// </summary>
    private static void DrawSky(Camera cam, RenderSettings settings, int x, int y, int w, int h, int surfaceH, Color[] grid)
    {
        var eye = cam.Transform.Position;
        for (int j = 0; j <= SkyRows; j++)
            for (int i = 0; i <= SkyColumns; i++)
            {
                var look = cam.Orthographic ? cam.Transform.Forward
                    : cam.ScreenToWorldPoint(new Vector3(x + w * i / (float)SkyColumns, y + h * j / (float)SkyRows, 1f)) - eye;
                grid[j * (SkyColumns + 1) + i] = ToColour(SkyGradient.Towards(settings, look));
            }
        // 2D drawing counts rows from the top; the camera's rectangle counts them from the bottom.
        Vector2 At(int i, int j) => new(x + w * i / (float)SkyColumns, surfaceH - (y + h * j / (float)SkyRows));
        // Which way round a cell's corners go on the screen depends on how the surface counts rows; draw both faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(GlTriangles);
        for (int j = 0; j < SkyRows; j++)
            for (int i = 0; i < SkyColumns; i++)
            {
                Corner(At(i, j), grid[j * (SkyColumns + 1) + i]);
                Corner(At(i + 1, j), grid[j * (SkyColumns + 1) + i + 1]);
                Corner(At(i + 1, j + 1), grid[(j + 1) * (SkyColumns + 1) + i + 1]);
                Corner(At(i, j), grid[j * (SkyColumns + 1) + i]);
                Corner(At(i + 1, j + 1), grid[(j + 1) * (SkyColumns + 1) + i + 1]);
                Corner(At(i, j + 1), grid[(j + 1) * (SkyColumns + 1) + i]);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void Corner(Vector2 at, Color c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(at.X, at.Y);
        }
    }

    private static void ClearDepth(int x, int y, int w, int h)
    {
        // Clearing respects the colour mask: with colour writes off only depth is cleared.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private unsafe void DrawSurface(Renderer r)
    {
        if (r.DrawMesh is not { } mesh || _meshes.Get(mesh) is not { } gpu) return;
        var m = r.Material;
        var texture = _white;
        // A disposed picture (a tile that went out of the cache) draws nothing rather than a white sheet.
        if (m?.Texture is { } t && !_textures.TryGet(t, out texture)) return;
        var baseColour = m?.BaseColour ?? Vector4.One;
        _material.Maps[0].Color = ToColour(baseColour);
        _material.Maps[0].Texture = texture;
        _lit.SetSurface(m?.Emissive ?? Vector3.Zero, m?.Unlit ?? false, m?.Transparency == MaterialTransparency.Cutout, m?.AlphaCutoff ?? 0.5f);
        if (m?.DoubleSided == true) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        bool blended = m?.Transparency == MaterialTransparency.Blend;
        if (blended) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
        // An occluder (the AR view's buildings, its ground) hides what lies behind it but shows nothing itself.
        if (m?.DepthOnly == true) Rlgl.ColorMask(false, false, false, false);
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(r.DrawMatrix));
        if (m?.DepthOnly == true) Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// A line as a ribbon turned towards the camera, its width going from the start width to the end width, its corners
    /// round when it asks for corner vertices (see <see cref="LineRibbon"/>); a width of 0 at both ends is a thin line.
    /// </summary>
    private void DrawLine(LineRenderer line, Camera cam)
    {
        var pts = line.WorldPointList();
        if (pts.Count < 2) return;
        var c = line.Colour * (line.Material?.BaseColour ?? Vector4.One);
        var colour = ToColour(c);
        int segments = line.Loop && pts.Count > 2 ? pts.Count : pts.Count - 1;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (c.W < 1f) Rlgl.DisableDepthMask();
        if (line.Width <= 0f)
        {
            Rlgl.Begin(GlLines);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (int i = 0; i < segments; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            }
            Rlgl.End();
        }
        else
        {
            _ribbon.Clear();
            LineRibbon.Build(pts, line.Loop, line.StartWidth, line.EndWidth, line.CornerVertices, cam.Transform.Position, _ribbon);
            Rlgl.Begin(GlTriangles);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (int i = 0; i < _ribbon.Count; i++) Vertex(_ribbon[i]);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Each glow as a disc turned to the eye that fades from its colour at the centre to nothing at its radius, as
    /// strong as the eye's place allows (none from deep inside the halo).
    /// </summary>
    private static void DrawGlows(IReadOnlyList<Glow> glows, Camera cam)
    {
        var eye = cam.Transform.Position;
        var viewUp = cam.Transform.Up;
        bool any = false;
        for (int k = 0; k < glows.Count; k++)
        {
            var g = glows[k];
            float strength = g.StrengthSeenFrom(eye);
            if (strength <= 0f) continue;
            float radius = g.WorldRadius;
            var centre = g.Transform.Position;
            var (right, up) = g.DiscAxesSeenFrom(eye, viewUp);
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            var inner = ToColour(g.Colour with { W = g.Colour.W * strength });
            const int steps = 32;
            Rlgl.Begin(GlTriangles);
            for (int i = 0; i < steps; i++)
            {
                float a0 = i * MathF.Tau / steps, a1 = (i + 1) * MathF.Tau / steps;
                Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
                Vertex(centre);
                Rlgl.Color4ub(inner.R, inner.G, inner.B, 0);
                Vertex(centre + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius);
                Vertex(centre + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius);
            }
            Rlgl.End();
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private GpuRenderPicture GpuTarget(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out var e))
        {
            e = new TargetEntry();
            _targets.Add(target, e);
            _allTargets.Add((new WeakReference<RenderTarget>(target), e));
        }
        return Fit(e, target.Width, target.Height);
    }

    private GpuRenderPicture PictureTarget(Texture texture)
    {
        if (!_pictureTargets.TryGetValue(texture, out var e))
        {
            e = new TargetEntry();
            _pictureTargets.Add(texture, e);
            _allPictureTargets.Add((new WeakReference<Texture>(texture), e));
        }
        return Fit(e, texture.Width, texture.Height);
    }

    // A target over a picture that changed size (a camera picture does at its first frame) needs a GPU copy of the new
    // size: reading the old one back into a buffer sized for the new one would run past either end.
    private static GpuRenderPicture Fit(TargetEntry e, int width, int height)
    {
        if (e.Picture is { IsFreed: false } p && p.Width == width && p.Height == height) return p;
        e.Picture?.Free();
        return e.Picture = new GpuRenderPicture(width, height);
    }

    private void Sweep()
    {
        _meshes.Sweep();
        for (int i = _allTargets.Count - 1; i >= 0; i--)
        {
            if (_allTargets[i].Target.TryGetTarget(out _)) continue;
            _allTargets[i].Entry.Picture?.Free();
            _allTargets.RemoveAt(i);
        }
        for (int i = _allPictureTargets.Count - 1; i >= 0; i--)
        {
            if (_allPictureTargets[i].Texture.TryGetTarget(out var t) && !t.IsDisposed) continue;
            _allPictureTargets[i].Entry.Picture?.Free();
            _allPictureTargets.RemoveAt(i);
        }
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    private static Color ToColour(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var (_, e) in _allTargets) e.Picture?.Free();
        _allTargets.Clear();
        foreach (var (_, e) in _allPictureTargets) e.Picture?.Free();
        _allPictureTargets.Clear();
        _lit.Dispose();
    }
}
