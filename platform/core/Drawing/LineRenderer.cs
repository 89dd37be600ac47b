using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A strip of straight segments through <see cref="Points"/> with a width in world units, closed into a loop when
/// <see cref="Loop"/> is set. Points are world positions when <see cref="UseWorldSpace"/> is set, else local to the object.
/// Targets draw <see cref="WorldPoints"/> as a flat ribbon facing the camera.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> _points = new();

    /// <summary>The points, in order.</summary>
    public IReadOnlyList<Vector3> Points => _points;
    /// <summary>Width of the line in world units at both ends (setting it sets both); reading gives the wider end.</summary>
    public float Width { get => MathF.Max(_startWidth, _endWidth); set => _startWidth = _endWidth = MathF.Max(0f, value); }
    /// <summary>Width at the first point, world units; never negative. The width changes evenly along the line.</summary>
    public float StartWidth { get => _startWidth; set => _startWidth = MathF.Max(0f, value); }
    /// <summary>Width at the last point, world units; never negative.</summary>
    public float EndWidth { get => _endWidth; set => _endWidth = MathF.Max(0f, value); }
    private float _startWidth = 0.1f, _endWidth = 0.1f;
    /// <summary>Extra vertices that round each corner (0: sharp mitred corners); 0..16.</summary>
    public int CornerVertices { get => _cornerVertices; set => _cornerVertices = Math.Clamp(value, 0, 16); }
    private int _cornerVertices;
    /// <summary>True when the last point joins the first.</summary>
    public bool Loop { get; set; }
    /// <summary>Colour of the line, RGBA 0..1, multiplied with the material's base colour.</summary>
    public Vector4 Colour { get; set; } = Vector4.One;
    /// <summary>True: points are world positions; false: local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Number of points.</summary>
    public int PositionCount => _points.Count;

    /// <summary>Replaces all points.</summary>
    public void SetPoints(IEnumerable<Vector3> points) => _points = new List<Vector3>(points);

    /// <summary>Moves point <paramref name="index"/>.</summary>
    public void SetPoint(int index, Vector3 point) => _points[index] = point;

    /// <summary>The points in world space, in order (without repeating the first for a loop).</summary>
    public Vector3[] WorldPoints()
    {
        var result = _points.ToArray();
        if (!UseWorldSpace)
        {
            var m = Transform.World;
            for (int i = 0; i < result.Length; i++) result[i] = Vector3.Transform(result[i], m);
        }
        return result;
    }

    private List<Vector3> _worldPoints = new();

    /// <summary>
    /// The points in world space in a list the line keeps and fills again at each call, for drawing every frame without
    /// allocating; it is overwritten by the next call.
    /// </summary>
    internal List<Vector3> WorldPointList()
    {
        var into = _worldPoints;
        into.Clear();
        if (UseWorldSpace) into.AddRange(_points);
        else
        {
            var m = Transform.World;
            for (int i = 0; i < _points.Count; i++) into.Add(Vector3.Transform(_points[i], m));
        }
        return into;
    }

    /// <inheritdoc />
    public override Bounds WorldBounds
    {
        get
        {
            var b = Bounds.FromPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(WorldPointList()));
            return b with { Extents = b.Extents + new Vector3(Width * 0.5f) };
        }
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (LineRenderer)base.CloneInto();
        copy._points = new List<Vector3>(_points);
        copy._worldPoints = new List<Vector3>();
        return copy;
    }
}
