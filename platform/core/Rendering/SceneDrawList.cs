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
        _draws.Clear();
        _lights.Clear();
        _glows.Clear();
        foreach (var l in screen.LiveOf<Light>())
        {
            if (!l.IsActiveAndEnabled || l.Intensity <= 0 || !camera.Renders(l.SceneObject.Layer)) continue;
            var colour = new Vector3(l.Colour.X, l.Colour.Y, l.Colour.Z) * l.Intensity;
            _lights.Add(l.Kind == LightKind.Directional ? new LightDraw(0, l.Direction, colour, 0f) : new LightDraw(1, l.Transform.Position, colour, l.Range));
            if (_lights.Count == MaxLights) break;
        }
        var eye = camera.Transform.Position;
        var frustum = camera.ViewMatrix * camera.ProjectionMatrix;
        int tree = 0;
        foreach (var r in screen.LiveOf<Renderer>())
        {
            tree++;
            if (!r.IsActiveAndEnabled || !camera.Renders(r.SceneObject.Layer)) continue;
            if (r is not LineRenderer && r.DrawMesh == null) continue;
            var bounds = r.WorldBounds;
            if (!Camera.CanSee(frustum, bounds)) continue;
            bool blended = r.Material?.Transparency == MaterialTransparency.Blend;
            float key = blended ? -Vector3.Distance(eye, bounds.Center) : tree;
            _draws.Add(new Draw(r, r.Material?.RenderQueue ?? Material.OpaqueQueue, r.DrawOrder, key));
        }
        _draws.Sort(DrawOrder);
        foreach (var g in screen.LiveOf<Glow>())
        {
            if (!g.IsActiveAndEnabled || g.Radius <= 0 || !camera.Renders(g.SceneObject.Layer)) continue;
            var s = g.Transform.LossyScale;
            float radius = g.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (Camera.CanSee(frustum, new Bounds(g.Transform.Position, new Vector3(radius)))) _glows.Add(g);
        }
    }

    // Kept in a field: a comparison made at the call would be a new delegate every frame.
    private static readonly Comparison<Draw> DrawOrder = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Key.CompareTo(b.Key);
}
