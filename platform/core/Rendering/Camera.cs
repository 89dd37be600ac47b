using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A view into the scene from the object's position, looking along its +z with +y up (left-handed frame).
/// <para>Screen points are pixels of the surface drawn into (the host's screen, or <see cref="Target"/>), origin at the
/// bottom left, x to the right, y up; a screen point's z is the distance in metres along the camera's view direction.</para>
/// <para>Matrices are System.Numerics (row vectors): <c>clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix)</c>,
/// normalised device coordinates are clip / clip.W with x and y in [−1, 1] (y up) and z in [−1, 1] from the near to the far plane.</para>
/// <para>Cameras are drawn in <see cref="Depth"/> order (lower first); the screen's main camera is the first active, enabled camera
/// whose object is tagged <see cref="MainTag"/>, else the first active, enabled camera (<see cref="Main"/>).</para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera's object.</summary>
    public const string MainTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, kept within [0.01, 179].</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    /// <summary>Distance of the near plane in metres, above 0.</summary>
    public float NearClip { get => _near; set => _near = MathF.Max(1e-4f, value); }
    /// <summary>Distance of the far plane in metres; kept beyond the near plane.</summary>
    public float FarClip { get => MathF.Max(_far, _near + 1e-3f); set => _far = value; }
    /// <summary>What the viewport is filled with first.</summary>
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColour;
    /// <summary>Fill colour for <see cref="CameraClearMode.SolidColour"/>, RGBA on a 0..1 scale; larger values saturate when drawn.</summary>
    public Vector4 ClearColour { get; set; } = new(0f, 0f, 0f, 1f);
    /// <summary>The part of the surface drawn into, in fractions with the origin at the bottom left.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;
    /// <summary>Drawing order among cameras: lower first, so higher ones draw on top.</summary>
    public float Depth { get; set; }
    /// <summary>Layers drawn (bit n for layer n); all by default.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>True for a parallel projection of <see cref="OrthographicSize"/>.</summary>
    public bool Orthographic { get; set; }
    /// <summary>Half the height of the orthographic view in metres, above 0.</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = MathF.Max(1e-4f, value); }
    /// <summary>A picture to draw into instead of the screen, or null for the screen.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>True when the object is tagged <see cref="MainTag"/>.</summary>
    public bool IsMain => SceneObject.Tag == MainTag;

    /// <summary>
    /// Size in pixels of the surface drawn into: the render target's, else the host's screen.
    /// Throws <see cref="InvalidOperationException"/> for a camera without target outside a running screen.
    /// </summary>
    public (int Width, int Height) SurfaceSize => Target is { } t ? (t.Width, t.Height)
        : SceneObject.Host is { } h ? (h.ScreenWidth, h.ScreenHeight)
        : throw new InvalidOperationException($"camera on '{SceneObject.Name}' has no render target and is not in a running screen, so it has no surface size");

    /// <summary>The viewport in pixels of the surface: (x, y, width, height), origin at the bottom left.</summary>
    public (float X, float Y, float Width, float Height) PixelRect
    {
        get
        {
            var (w, h) = SurfaceSize;
            return (Viewport.X * w, Viewport.Y * h, MathF.Max(Viewport.Width * w, 1e-3f), MathF.Max(Viewport.Height * h, 1e-3f));
        }
    }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect { get { var r = PixelRect; return r.Width / r.Height; } }

    /// <summary>World to camera space: camera at the origin looking along +z, +y up (the object's scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var view);
            return view;
        }
    }

    /// <summary>Camera space to world (rotation and position only).</summary>
    public Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space for the current viewport's aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    /// <summary>
    /// Camera space to clip space for a left-handed frame (+z into the screen) with the given aspect: x and y map to [−1, 1],
    /// the near plane to z = −1 and the far plane to z = +1.
    /// </summary>
    public Matrix4x4 Projection(float aspect)
    {
        float n = NearClip, f = FarClip;
        var m = new Matrix4x4();
        if (Orthographic)
        {
            m.M11 = 1f / (OrthographicSize * aspect);
            m.M22 = 1f / OrthographicSize;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float y = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            m.M11 = y / aspect;
            m.M22 = y;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
        }
        return m;
    }

    /// <summary>
    /// The screen point (pixels, origin bottom left) of a world point; z is its distance along the view direction in metres
    /// (negative behind the camera, where x and y are mirrored and mean nothing on screen).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        var (rx, ry, rw, rh) = PixelRect;
        float nx, ny;
        if (Orthographic)
        {
            nx = c.X / (OrthographicSize * Aspect);
            ny = c.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(c.Z) < 1e-7f ? MathF.CopySign(1e-7f, c.Z == 0 ? 1f : c.Z) : c.Z;
            nx = c.X / (z * t * (rw / rh));
            ny = c.Y / (z * t);
        }
        return new Vector3(rx + (nx + 1f) * 0.5f * rw, ry + (ny + 1f) * 0.5f * rh, c.Z);
    }

    /// <summary>The world point under a screen point (pixels, origin bottom left) at the distance <c>screen.Z</c> along the view direction.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Vector3.Transform(ScreenToCamera(screen), CameraToWorld);

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin bottom left): it starts on the near plane and runs
    /// away from the camera (for an orthographic camera, along the view direction).
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var start = ScreenToWorldPoint(new Vector3(screen, NearClip));
        var dir = Orthographic ? Transform.Forward : start - Transform.Position;
        return new Ray(start, dir);
    }

    /// <summary>The ray through a viewport point (fractions 0..1 of the viewport, origin bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (rx, ry, rw, rh) = PixelRect;
        return ScreenPointToRay(new Vector2(rx + viewport.X * rw, ry + viewport.Y * rh));
    }

    /// <summary>True when this camera draws objects of <paramref name="layer"/> (0..31).</summary>
    public bool Renders(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>True when a world box is at least partly inside the view between the near and far planes (conservative).</summary>
    public bool CanSee(Bounds world) => CanSee(ViewMatrix * ProjectionMatrix, world);

    /// <summary>True when a world box is at least partly inside the view of <paramref name="m"/> (world to clip space; conservative).</summary>
    internal static bool CanSee(Matrix4x4 m, Bounds world)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return Inside(c4 + c1, world) && Inside(c4 - c1, world) && Inside(c4 + c2, world) && Inside(c4 - c2, world)
            && Inside(c4 + c3, world) && Inside(c4 - c3, world);
    }

    /// <summary>
    /// The main camera of a screen: the first active, enabled camera (tree order) tagged <see cref="MainTag"/>, else the
    /// first active, enabled camera, else null.
    /// </summary>
    public static Camera? Main(Screen screen)
    {
        Camera? first = null;
        foreach (var cam in LiveComponents.Of<Camera>(screen))
        {
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.IsMain) return cam;
            first ??= cam;
        }
        return first;
    }

    /// <summary>
    /// The active, enabled cameras of a screen in drawing order: by <see cref="Depth"/>, ties in tree order. The list is
    /// kept while the cameras and their depths stay as they are (do not change it).
    /// </summary>
    public static IReadOnlyList<Camera> InDrawOrder(Screen screen)
    {
        var live = screen.LiveListOf<Camera>();
        var order = DrawOrders.GetOrCreateValue(screen);
        if (order.FromFill == live.Fills && order.Sorted.Fills > 0 && StillSorted(order.Sorted.Current)) return order.Sorted.Current;
        long frame = screen.Host.Time.FrameCount;
        var sorted = order.Sorted.Refill(frame);
        foreach (var c in live.Current) if (c.IsActiveAndEnabled) sorted.Add(c);
        // Insertion sort keeps tree order among equal depths.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Depth > c.Depth) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        order.FromFill = live.Fills;
        return order.Sorted.Keep(frame);
    }

    private static bool StillSorted(ReadOnlyItems<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++) if (cameras[i - 1].Depth > cameras[i].Depth) return false;
        return true;
    }

    private sealed class DrawOrderCache
    {
        public int FromFill = -1;
        public readonly KeptList<Camera> Sorted = new();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Screen, DrawOrderCache> DrawOrders = new();

    private Vector3 ScreenToCamera(Vector3 screen)
    {
        var (rx, ry, rw, rh) = PixelRect;
        float nx = (screen.X - rx) / rw * 2f - 1f;
        float ny = (screen.Y - ry) / rh * 2f - 1f;
        if (Orthographic) return new Vector3(nx * OrthographicSize * (rw / rh), ny * OrthographicSize, screen.Z);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(nx * screen.Z * t * (rw / rh), ny * screen.Z * t, screen.Z);
    }

    private static bool Inside(Vector4 plane, Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(n, b.Center) + plane.W + Vector3.Dot(Vector3.Abs(n), b.Extents) >= 0f;
    }
}
