using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Draws a scene tree into a camera's picture on the processor, so a simulated camera shows real pixels on every target,
/// the headless one included. It follows the rules the window's drawing follows: renderers in render-queue order, then
/// draw order, blended ones far to near; a depth buffer; back faces dropped unless the material is double-sided (front
/// faces wind counter-clockwise on screen); base colour × texture (nearest texel, repeating) × vertex colour, cut-out and
/// blended alpha, invisible occluders that only write depth; lit surfaces get the ambient light plus each light's
/// diffuse share (worked out at the corners and blended across each triangle), then the emissive colour. Lines are
/// camera-facing ribbons of their width (a width of 0 is about one pixel wide); glows are discs that fade out from their
/// centre, drawn as strong as the eye's place allows. Meant for modest pictures: a 360 × 640 street takes a few milliseconds.
/// </summary>
public sealed class SoftwareSceneDrawer : ISceneDrawer
{
    private float[] _depth = [];
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lightComponents = new();
    private readonly List<Glow> _glows = new();
    private readonly List<(Renderer Renderer, int Queue, int Order, float Key)> _draws = new();
    private readonly List<(LightKind Kind, Vector3 Vector, Vector3 Direction, Vector3 Colour, float Range, float CosHalfAngle)> _lights = new();

    // The surface being drawn: its pixels, size and the viewport's pixel bounds (columns x0..x1-1, rows y0..y1-1 from the bottom).
    private byte[] _pixels = [];
    private int _width, _height, _x0, _x1, _y0, _y1;
    private float _vx, _vy, _vw, _vh;
    private Vector3 _ambient, _eye;

    /// <inheritdoc />
    public void Draw(SceneObject world, Camera camera, RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        var target = camera.Target ?? throw new ArgumentException($"camera on '{camera.SceneObject.Name}' has no render target to draw into", nameof(camera));
        var texture = target.Texture;
        _pixels = texture.Pixels;
        _width = texture.Width;
        _height = texture.Height;
        (_vx, _vy, _vw, _vh) = camera.PixelRect;
        _x0 = Math.Clamp((int)MathF.Floor(_vx), 0, _width);
        _x1 = Math.Clamp((int)MathF.Ceiling(_vx + _vw), 0, _width);
        _y0 = Math.Clamp((int)MathF.Floor(_vy), 0, _height);
        _y1 = Math.Clamp((int)MathF.Ceiling(_vy + _vh), 0, _height);
        if (_depth.Length < _width * _height) _depth = new float[_width * _height];
        for (int y = _y0; y < _y1; y++) Array.Fill(_depth, float.PositiveInfinity, Row(y) * _width + _x0, _x1 - _x0);
        _ambient = settings.AmbientLight;
        _eye = camera.Transform.Position;

        Clear(camera, settings);
        CollectLights(world, camera);
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        foreach (var (renderer, _, _, _) in CollectDraws(world, camera))
        {
            if (renderer is LineRenderer line) DrawLine(line, camera, viewProjection);
            else if (renderer.DrawMesh is { } mesh) DrawMesh(mesh, renderer.DrawMatrix, renderer.Material, viewProjection);
        }
        DrawGlows(world, camera, viewProjection);
        target.DrawCount++;
        texture.Touch();
    }

    private int Row(int yFromBottom) => _height - 1 - yFromBottom;

    private void Clear(Camera camera, RenderSettings settings)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColour:
            {
                var c = camera.ClearColour;
                byte r = Byte(c.X), g = Byte(c.Y), b = Byte(c.Z), a = Byte(c.W);
                for (int y = _y0; y < _y1; y++)
                    for (int x = _x0, i = (Row(y) * _width + _x0) * 4; x < _x1; x++, i += 4)
                    {
                        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
                    }
                break;
            }
            case CameraClearMode.Sky:
            {
                // The sky's colour follows how far above the horizon a pixel looks (the square root of the sine of that
                // angle, from the horizon's colour to the zenith's); below the horizon it is the horizon's colour.
                // The way through a pixel to the plane one metre ahead changes evenly across the screen.
                const int steps = 1024;
                Span<byte> table = stackalloc byte[(steps + 1) * 4];
                for (int k = 0; k <= steps; k++)
                {
                    var colour = Vector4.Lerp(settings.SkyHorizonColour, settings.SkyZenithColour, MathF.Sqrt(k / (float)steps));
                    table[k * 4] = Byte(colour.X); table[k * 4 + 1] = Byte(colour.Y); table[k * 4 + 2] = Byte(colour.Z); table[k * 4 + 3] = Byte(colour.W);
                }
                Vector3 At(float x, float y) => camera.Orthographic ? camera.Transform.Forward : camera.ScreenToWorldPoint(new Vector3(x, y, 1f)) - _eye;
                var origin = At(_x0 + 0.5f, _y0 + 0.5f);
                var stepX = At(_x0 + 1.5f, _y0 + 0.5f) - origin;
                var stepY = At(_x0 + 0.5f, _y0 + 1.5f) - origin;
                for (int y = _y0; y < _y1; y++)
                {
                    var dir = origin + stepY * (y - _y0);
                    for (int x = _x0, i = (Row(y) * _width + _x0) * 4; x < _x1; x++, i += 4, dir += stepX)
                    {
                        float up = dir.Y > 0 ? dir.Y / dir.Length() : 0f; // the sine of the elevation
                        int k = (int)(up * steps) * 4;
                        _pixels[i] = table[k]; _pixels[i + 1] = table[k + 1]; _pixels[i + 2] = table[k + 2]; _pixels[i + 3] = table[k + 3];
                    }
                }
                break;
            }
        }
    }

    private void CollectLights(SceneObject world, Camera camera)
    {
        _lights.Clear();
        _lightComponents.Clear();
        LiveComponents.Collect(world, _lightComponents);
        foreach (var l in _lightComponents)
        {
            if (!l.IsActiveAndEnabled || l.Intensity <= 0 || !camera.Renders(l.SceneObject.Layer)) continue;
            var colour = new Vector3(l.Colour.X, l.Colour.Y, l.Colour.Z) * l.Intensity;
            var vector = l.Kind == LightKind.Directional ? -Vector3.Normalize(l.Direction) : l.Transform.Position;
            _lights.Add((l.Kind, vector, Vector3.Normalize(l.Direction), colour, l.Range, MathF.Cos(l.SpotAngle * MathF.PI / 360f)));
        }
    }

    private List<(Renderer Renderer, int Queue, int Order, float Key)> CollectDraws(SceneObject world, Camera camera)
    {
        _renderers.Clear();
        _draws.Clear();
        LiveComponents.Collect(world, _renderers);
        int tree = 0;
        foreach (var r in _renderers)
        {
            tree++;
            if (!r.IsActiveAndEnabled || !camera.Renders(r.SceneObject.Layer)) continue;
            if (r is not LineRenderer && r.DrawMesh == null) continue;
            var bounds = r.WorldBounds;
            if (!camera.CanSee(bounds)) continue;
            bool blended = r.Material?.Transparency == MaterialTransparency.Blend;
            _draws.Add((r, r.Material?.RenderQueue ?? Material.OpaqueQueue, r.DrawOrder, blended ? -Vector3.Distance(_eye, bounds.Center) : tree));
        }
        _draws.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Key.CompareTo(b.Key));
        return _draws;
    }

    /// <summary>A corner of a triangle on its way to the screen.</summary>
    private struct Corner
    {
        public Vector4 Clip;
        public Vector3 Light;   // what the lights give at this corner (lit surfaces)
        public Vector2 Uv;
        public Vector4 Colour;

        public static Corner Lerp(in Corner a, in Corner b, float t) => new()
        {
            Clip = Vector4.Lerp(a.Clip, b.Clip, t),
            Light = Vector3.Lerp(a.Light, b.Light, t),
            Uv = Vector2.Lerp(a.Uv, b.Uv, t),
            Colour = Vector4.Lerp(a.Colour, b.Colour, t),
        };
    }

    /// <summary>How one triangle's pixels are coloured.</summary>
    private readonly record struct Surface(Vector4 BaseColour, Texture? Texture, Vector3 Emissive, bool Lit, bool DoubleSided,
        MaterialTransparency Transparency, float AlphaCutoff, bool DepthOnly)
    {
        public static Surface Of(Material? m) => m == null
            ? new Surface(Vector4.One, null, Vector3.Zero, true, false, MaterialTransparency.Opaque, 0.5f, false)
            : new Surface(m.BaseColour, m.Texture, m.Emissive, !m.Unlit, m.DoubleSided, m.Transparency, m.AlphaCutoff, m.DepthOnly);
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 model, Material? material, Matrix4x4 viewProjection)
    {
        var surface = Surface.Of(material);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colours;
        var toClip = model * viewProjection;
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var corners = new Corner[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = new Vector4(positions[i], 1f);
            corners[i] = new Corner
            {
                Clip = Vector4.Transform(p, toClip),
                // Lit at the corners and blended across the triangle: cheap enough for live pictures on the processor.
                Light = surface.Lit ? LightAt(Vector3.Transform(positions[i], model), normals != null ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.Zero) : Vector3.One,
                Uv = uvs?[i] ?? Vector2.Zero,
                Colour = colours?[i] ?? Vector4.One,
            };
        }
        var indices = mesh.Indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            DrawTriangle(corners[indices[i]], corners[indices[i + 1]], corners[indices[i + 2]], surface);
    }

    // Corners are snapped to a sixteenth of a pixel; a guard band of eight viewports keeps the snapped coordinates small
    // enough that edge values are exact in 64-bit integers.
    private const int SubPixel = 16;
    private const float GuardBand = 8f;
    private Corner[] _polygon = new Corner[9], _spare = new Corner[9];

    /// <summary>
    /// Cuts the triangle at the near plane (clip z ≥ −w) and at a guard band well outside the viewport, then fills the
    /// triangles of what is left.
    /// </summary>
    private void DrawTriangle(in Corner a, in Corner b, in Corner c, in Surface surface)
    {
        static bool Inside(in Corner k) => k.Clip.Z + k.Clip.W >= 0
            && MathF.Abs(k.Clip.X) <= GuardBand * k.Clip.W && MathF.Abs(k.Clip.Y) <= GuardBand * k.Clip.W;
        if (Inside(a) && Inside(b) && Inside(c)) { Fill(a, b, c, surface); return; }
        _polygon[0] = a; _polygon[1] = b; _polygon[2] = c;
        int n = 3;
        for (int plane = 0; plane < 5 && n >= 3; plane++) n = ClipPolygon(n, plane);
        for (int i = 1; i + 1 < n; i++) Fill(_polygon[0], _polygon[i], _polygon[i + 1], surface);
    }

    private static float PlaneSide(in Vector4 clip, int plane) => plane switch
    {
        0 => clip.Z + clip.W,
        1 => GuardBand * clip.W + clip.X,
        2 => GuardBand * clip.W - clip.X,
        3 => GuardBand * clip.W + clip.Y,
        _ => GuardBand * clip.W - clip.Y,
    };

    /// <summary>Keeps the part of the polygon on the inner side of one plane (Sutherland–Hodgman); returns its corner count.</summary>
    private int ClipPolygon(int count, int plane)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly Corner p = ref _polygon[i];
            ref readonly Corner q = ref _polygon[(i + 1) % count];
            float dp = PlaneSide(p.Clip, plane), dq = PlaneSide(q.Clip, plane);
            if (dp >= 0) _spare[n++] = p;
            if ((dp >= 0) != (dq >= 0)) _spare[n++] = Corner.Lerp(p, q, dp / (dp - dq));
        }
        (_polygon, _spare) = (_spare, _polygon);
        return n;
    }

    private void Fill(Corner a, Corner b, Corner c, in Surface surface)
    {
        const float tiny = 1e-6f;
        if (a.Clip.W < tiny || b.Clip.W < tiny || c.Clip.W < tiny) return;
        var sa = ToScreen(a.Clip, 1f / a.Clip.W); var sb = ToScreen(b.Clip, 1f / b.Clip.W); var sc = ToScreen(c.Clip, 1f / c.Clip.W);
        if (!float.IsFinite(sa.X + sa.Y + sb.X + sb.Y + sc.X + sc.Y)) return;
        long ax = Snap(sa.X), ay = Snap(sa.Y), bx = Snap(sb.X), by = Snap(sb.Y), cx = Snap(sc.X), cy = Snap(sc.Y);
        long area = (bx - ax) * (cy - ay) - (cx - ax) * (by - ay);
        if (area == 0) return;
        if (area < 0)
        {
            if (!surface.DoubleSided) return;
            // A back face that is drawn: wind it the other way so that the same filling rules apply.
            (b, c) = (c, b);
            (sb, sc) = (sc, sb);
            (bx, by, cx, cy) = (cx, cy, bx, by);
            area = -area;
        }
        float iwa = 1f / a.Clip.W, iwb = 1f / b.Clip.W, iwc = 1f / c.Clip.W;

        int minX = Math.Max(_x0, (int)(Math.Min(ax, Math.Min(bx, cx)) / SubPixel) - 1);
        int maxX = Math.Min(_x1 - 1, (int)(Math.Max(ax, Math.Max(bx, cx)) / SubPixel) + 1);
        int minY = Math.Max(_y0, (int)(Math.Min(ay, Math.Min(by, cy)) / SubPixel) - 1);
        int maxY = Math.Min(_y1 - 1, (int)(Math.Max(ay, Math.Max(by, cy)) / SubPixel) + 1);
        if (minX > maxX || minY > maxY) return;

        // Edge values at the first pixel centre, and their steps per pixel; exact, so a pixel on an edge shared by two
        // triangles is drawn by exactly one of them (the one whose top or left edge it is).
        long px0 = (long)minX * SubPixel + SubPixel / 2, py0 = (long)minY * SubPixel + SubPixel / 2;
        var ea = new EdgeStep(bx, by, cx, cy, px0, py0);
        var eb = new EdgeStep(cx, cy, ax, ay, px0, py0);
        var ec = new EdgeStep(ax, ay, bx, by, px0, py0);
        float invArea = 1f / area;
        bool blend = surface.Transparency == MaterialTransparency.Blend;
        bool vertexColours = a.Colour != Vector4.One || b.Colour != Vector4.One || c.Colour != Vector4.One;
        for (int y = minY; y <= maxY; y++, ea.NextRow(), eb.NextRow(), ec.NextRow())
        {
            int row = Row(y) * _width;
            // Only the columns inside all three edges in this row (slivers across the screen would otherwise cost a
            // test of every pixel of their box).
            int from = minX, to = maxX;
            if (!ea.Narrow(minX, ref from, ref to) || !eb.Narrow(minX, ref from, ref to) || !ec.Narrow(minX, ref from, ref to)) continue;
            long va = ea.Row + ea.StepX * (from - minX), vb = eb.Row + eb.StepX * (from - minX), vc = ec.Row + ec.StepX * (from - minX);
            for (int x = from; x <= to; x++, va += ea.StepX, vb += eb.StepX, vc += ec.StepX)
            {
                if (va + ea.Bias < 0 || vb + eb.Bias < 0 || vc + ec.Bias < 0) continue;
                float wa = va * invArea, wb = vb * invArea, wc = 1f - wa - wb;
                float z = wa * sa.Z + wb * sb.Z + wc * sc.Z;
                if (z < -1f || z > 1f) continue;
                int at = row + x;
                if (z >= _depth[at]) continue;
                if (surface.DepthOnly) { _depth[at] = z; continue; }

                // Attributes are interpolated in the world, not on the screen: weight each by 1/w.
                float pa = wa * iwa, pb = wb * iwb, pc = wc * iwc;
                float norm = 1f / (pa + pb + pc);
                pa *= norm; pb *= norm; pc *= norm;
                var colour = surface.BaseColour;
                if (vertexColours) colour *= a.Colour * pa + b.Colour * pb + c.Colour * pc;
                if (surface.Texture is { } texture) colour *= Sample(texture, a.Uv * pa + b.Uv * pb + c.Uv * pc);
                if (surface.Transparency == MaterialTransparency.Cutout && colour.W < surface.AlphaCutoff) continue;
                var rgb = new Vector3(colour.X, colour.Y, colour.Z);
                if (surface.Lit) rgb *= a.Light * pa + b.Light * pb + c.Light * pc;
                rgb += surface.Emissive;
                if (blend) Blend(x, y, new Vector4(rgb, colour.W));
                else
                {
                    _depth[at] = z;
                    Put(x, y, new Vector4(rgb, 1f));
                }
            }
        }
    }

    private static long Snap(float v) => (long)MathF.Round(v * SubPixel);

    /// <summary>
    /// One edge of a counter-clockwise triangle in snapped coordinates: its value (twice the signed area spanned with a
    /// pixel centre, positive inside) row by row, and its step per pixel to the right.
    /// </summary>
    private struct EdgeStep
    {
        public long Row;
        public readonly long StepX, StepY, Bias;

        public EdgeStep(long fromX, long fromY, long toX, long toY, long px, long py)
        {
            long dx = toX - fromX, dy = toY - fromY;
            Row = dx * (py - fromY) - dy * (px - fromX);
            StepX = -dy * SubPixel;
            StepY = dx * SubPixel;
            // Counter-clockwise with y up: a top edge runs right to left, a left edge runs downwards. Pixels lying exactly
            // on those belong to this triangle; on the others, to the neighbour.
            bool owns = (dy == 0 && dx < 0) || dy < 0;
            Bias = owns ? 0 : -1;
        }

        public void NextRow() => Row += StepY;

        /// <summary>Narrows the columns [from, to] of this row (whose first column is <paramref name="firstX"/>) to those inside the edge; false when none are.</summary>
        public readonly bool Narrow(int firstX, ref int from, ref int to)
        {
            long value = Row + Bias;
            if (StepX > 0) from = (int)Math.Max(from, firstX + CeilDiv(-value, StepX));
            else if (StepX < 0) to = (int)Math.Min(to, firstX + FloorDiv(value, -StepX));
            else if (value < 0) return false;
            return from <= to;
        }

        private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
        private static long CeilDiv(long a, long b) => -FloorDiv(-a, b);
    }

    private Vector3 ToScreen(Vector4 clip, float invW) =>
        new(_vx + (clip.X * invW + 1f) * 0.5f * _vw, _vy + (clip.Y * invW + 1f) * 0.5f * _vh, clip.Z * invW);

    private Vector3 LightAt(Vector3 position, Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-12f) return _ambient + LightSum(position, null);
        normal = Vector3.Normalize(normal);
        // Light the side that faces the viewer, so double-sided surfaces show their back lit too.
        if (Vector3.Dot(normal, _eye - position) < 0) normal = -normal;
        return _ambient + LightSum(position, normal);
    }

    private Vector3 LightSum(Vector3 position, Vector3? normal)
    {
        var sum = Vector3.Zero;
        foreach (var (kind, vector, direction, colour, range, cosHalf) in _lights)
        {
            Vector3 toLight;
            float fade = 1f;
            if (kind == LightKind.Directional) toLight = vector;
            else
            {
                var d = vector - position;
                float dist = d.Length();
                toLight = d / MathF.Max(dist, 1e-4f);
                float f = Math.Clamp(1f - dist / MathF.Max(range, 1e-4f), 0f, 1f);
                fade = f * f;
                if (kind == LightKind.Spot && Vector3.Dot(-toLight, direction) < cosHalf) fade = 0f;
            }
            float diffuse = normal is { } n ? MathF.Max(Vector3.Dot(n, toLight), 0f) : 1f;
            sum += colour * diffuse * fade;
        }
        return sum;
    }

    private static Vector4 Sample(Texture texture, Vector2 uv)
    {
        // Texture coordinates (0, 0) name the top-left corner, as the rows are stored top first.
        if (texture.IsDisposed) return Vector4.One;
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        int tx = Math.Min(texture.Width - 1, (int)(u * texture.Width));
        int ty = Math.Min(texture.Height - 1, (int)(v * texture.Height));
        int i = (ty * texture.Width + tx) * 4;
        var p = texture.Pixels;
        return new Vector4(p[i], p[i + 1], p[i + 2], p[i + 3]) / 255f;
    }

    private void Put(int x, int y, Vector4 colour)
    {
        int i = (Row(y) * _width + x) * 4;
        _pixels[i] = Byte(colour.X);
        _pixels[i + 1] = Byte(colour.Y);
        _pixels[i + 2] = Byte(colour.Z);
        _pixels[i + 3] = Byte(colour.W);
    }

    private void Blend(int x, int y, Vector4 colour)
    {
        int i = (Row(y) * _width + x) * 4;
        float a = Math.Clamp(colour.W, 0f, 1f);
        for (int k = 0; k < 3; k++)
            _pixels[i + k] = Byte(colour[k] * a + _pixels[i + k] / 255f * (1f - a));
        _pixels[i + 3] = Byte(a + _pixels[i + 3] / 255f * (1f - a));
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private void DrawLine(LineRenderer line, Camera camera, Matrix4x4 viewProjection)
    {
        var points = line.WorldPoints();
        if (points.Length < 2) return;
        int segments = line.Loop && points.Length > 2 ? points.Length : points.Length - 1;
        var baseColour = line.Colour * (line.Material?.BaseColour ?? Vector4.One);
        var surface = new Surface(baseColour, null, Vector3.Zero, false, true,
            baseColour.W < 1f ? MaterialTransparency.Blend : MaterialTransparency.Opaque, 0.5f, false);
        float pixelAngle = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / _vh;
        // The width changes evenly with the distance along the strip, from its first point to its last.
        var along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        float total = MathF.Max(along[^1], 1e-6f);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % points.Length;
            var a = points[i];
            var b = points[j];
            float wa = Width(line, along[i] / total, Vector3.Distance(_eye, a), pixelAngle);
            float wb = Width(line, j == 0 ? 0f : along[j] / total, Vector3.Distance(_eye, b), pixelAngle);
            var piece = b - a;
            var side = Vector3.Cross(piece, _eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f || piece.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var dir = Vector3.Normalize(piece);
            // Stretch each piece by half its width at both ends so corners close.
            var c0 = LineCorner(a - (dir + side) * wa * 0.5f, viewProjection);
            var c1 = LineCorner(a - (dir - side) * wa * 0.5f, viewProjection);
            var c2 = LineCorner(b + (dir - side) * wb * 0.5f, viewProjection);
            var c3 = LineCorner(b + (dir + side) * wb * 0.5f, viewProjection);
            DrawTriangle(c0, c2, c3, surface);
            DrawTriangle(c0, c3, c1, surface);
        }
    }

    private static float Width(LineRenderer line, float along, float distance, float pixelAngle)
    {
        float w = line.StartWidth + (line.EndWidth - line.StartWidth) * along;
        return w > 0 ? w : distance * pixelAngle;
    }

    private static Corner LineCorner(Vector3 world, Matrix4x4 viewProjection) => new()
    {
        Clip = Vector4.Transform(new Vector4(world, 1f), viewProjection),
        Light = Vector3.One,
        Colour = Vector4.One,
    };

    private void DrawGlows(SceneObject world, Camera camera, Matrix4x4 viewProjection)
    {
        _glows.Clear();
        LiveComponents.Collect(world, _glows);
        foreach (var g in _glows)
        {
            if (!g.IsActiveAndEnabled || g.Radius <= 0 || !camera.Renders(g.SceneObject.Layer)) continue;
            float strength = g.StrengthSeenFrom(_eye);
            if (strength <= 0f) continue;
            float radius = g.WorldRadius;
            var centre = g.Transform.Position;
            var clip = Vector4.Transform(new Vector4(centre, 1f), viewProjection);
            if (clip.W <= camera.NearClip) continue;
            var sc = ToScreen(clip, 1f / clip.W);
            if (sc.Z > 1f) continue;
            float pixels = radius / clip.W * _vh / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
            int minX = Math.Max(_x0, (int)(sc.X - pixels)), maxX = Math.Min(_x1 - 1, (int)(sc.X + pixels));
            int minY = Math.Max(_y0, (int)(sc.Y - pixels)), maxY = Math.Min(_y1 - 1, (int)(sc.Y + pixels));
            for (int y = minY; y <= maxY; y++)
                for (int x = minX; x <= maxX; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - sc.X) * (x + 0.5f - sc.X) + (y + 0.5f - sc.Y) * (y + 0.5f - sc.Y)) / MathF.Max(pixels, 1e-3f);
                    if (d >= 1f || sc.Z >= _depth[Row(y) * _width + x]) continue;
                    float fade = (1f - d) * (1f - d);
                    Blend(x, y, g.Colour with { W = g.Colour.W * strength * fade });
                }
        }
    }
}
