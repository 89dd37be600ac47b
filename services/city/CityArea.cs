using System.Numerics;
using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>A named open area: a park, a square or the churchyard.</summary>
public sealed class CityArea : CitySurface
{
    internal CityArea(string name, AreaKind kind, Polygon shape, IReadOnlyList<Vector2> outlineMetres)
        : base(name, shape, outlineMetres) => Kind = kind;

    /// <summary>What the area is, which decides how it is drawn.</summary>
    public AreaKind Kind { get; }
}
