using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// What one camera of a screen draws, worked out on the processor each frame without allocating: the renderers it sees
/// in drawing order (render queue, then draw order, then tree order for solid surfaces and far to near for blended
/// ones), the lights that reach its layers (at most <see cref="MaxLights"/>, in tree order) and its glows. A drawing
/// target fills one with <see cref="Gather"/> per camera and draws what it lists; the lists are reused by the next call.
/// </summary>
public sealed class SceneDrawList
{
    /// <summary>The most lights a camera is lit by.</summary>
    public const int MaxLights = 8;

    /// <summary>One renderer to draw and where it falls in the order.</summary>
    public readonly record struct Draw(Renderer Renderer, int Queue, int Order, float Key);

    /// <summary>One light: directional (kind 0, the direction it shines) or point (kind 1, its position), its colour × intensity and range.</summary>
    public readonly record struct LightDraw(int Kind, Vector3 Vector, Vector3 Colour, float Range);

    private readonly List<Draw> _draws = new();
    private readonly List<LightDraw> _lights = new();
    private readonly List<Glow> _glows = new();

    /// <summary>The renderers of the last gather, in drawing order.</summary>
    public IReadOnlyList<Draw> Draws => _draws;
    /// <summary>The lights of the last gather.</summary>
    public IReadOnlyList<LightDraw> Lights => _lights;
    /// <summary>The glows of the last gather that the camera can see (tree order).</summary>
    public IReadOnlyList<Glow> Glows => _glows;

    /// <summary>Works out what <paramref name="camera"/> draws of <paramref name="screen"/>.</summary>
    public void Gather(Screen screen, Camera camera)
    {
        Begin(camera);
        foreach (var l in screen.LiveOf<Light>()) if (AddLight(l, camera)) break;
        foreach (var r in screen.LiveOf<Renderer>()) AddRenderer(r, camera);
        _draws.Sort(DrawOrder);
        foreach (var g in screen.LiveOf<Glow>()) AddGlow(g, camera);
    }

    /// <summary>
    /// Works out what <paramref name="camera"/> draws of a scene that is no screen (the simulated camera's city), from
    /// its lights, renderers and glows in tree order.
    /// </summary>
    public void Gather(List<Light> lights, List<Renderer> renderers, List<Glow> glows, Camera camera)
    {
        Begin(camera);
        foreach (var l in lights) if (AddLight(l, camera)) break;
        foreach (var r in renderers) AddRenderer(r, camera);
        _draws.Sort(DrawOrder);
        foreach (var g in glows) AddGlow(g, camera);
    }

    private Matrix4x4 _frustum;
    private Vector3 _eye;
    private int _tree;

    private void Begin(Camera camera)
    {
        _draws.Clear();
        _lights.Clear();
        _glows.Clear();
        _eye = camera.Transform.Position;
        _frustum = camera.ViewMatrix * camera.ProjectionMatrix;
        _tree = 0;
    }

    /// <summary>Adds a light; true once the list is full.</summary>
    private bool AddLight(Light l, Camera camera)
    {
        if (!l.IsActiveAndEnabled || l.Intensity <= 0 || !camera.Renders(l.SceneObject.Layer)) return false;
        var colour = new Vector3(l.Colour.X, l.Colour.Y, l.Colour.Z) * l.Intensity;
        _lights.Add(l.Kind == LightKind.Directional ? new LightDraw(0, l.Direction, colour, 0f) : new LightDraw(1, l.Transform.Position, colour, l.Range));
        return _lights.Count == MaxLights;
    }

    private void AddRenderer(Renderer r, Camera camera)
    {
        _tree++;
        if (!r.IsActiveAndEnabled || !camera.Renders(r.SceneObject.Layer)) return;
        if (r is not LineRenderer && r.DrawMesh == null) return;
        var bounds = r.WorldBounds;
        if (!Camera.CanSee(_frustum, bounds)) return;
        bool blended = r.Material?.Transparency == MaterialTransparency.Blend;
        float key = blended ? -Vector3.Distance(_eye, bounds.Center) : _tree;
        _draws.Add(new Draw(r, r.Material?.RenderQueue ?? Material.OpaqueQueue, r.DrawOrder, key));
    }

    private void AddGlow(Glow g, Camera camera)
    {
        if (!g.IsActiveAndEnabled || g.Radius <= 0 || !camera.Renders(g.SceneObject.Layer)) return;
        if (Camera.CanSee(_frustum, new Bounds(g.Transform.Position, new Vector3(g.WorldRadius)))) _glows.Add(g);
    }

    // Kept in a field: a comparison made at the call would be a new delegate every frame.
    private static readonly Comparison<Draw> DrawOrder = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Key.CompareTo(b.Key);
}
