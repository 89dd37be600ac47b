using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>
/// A latitude/longitude rectangle in degrees (WGS 84), west ≤ east and south ≤ north. It never crosses the
/// antimeridian: the demo city is nowhere near it, and tile bounds are built from Web Mercator tiles that do not wrap.
/// </summary>
public readonly record struct GeoBounds
{
    /// <param name="west">Western edge, degrees of longitude in [-180, 180].</param>
    /// <param name="south">Southern edge, degrees of latitude in [-90, 90].</param>
    /// <param name="east">Eastern edge, not west of <paramref name="west"/>.</param>
    /// <param name="north">Northern edge, not south of <paramref name="south"/>.</param>
    /// <exception cref="ArgumentOutOfRangeException">An edge is not a number, off the globe, or the edges are crossed.</exception>
    public GeoBounds(double west, double south, double east, double north)
    {
        if (!(west >= -180 && east <= 180 && west <= east))
            throw new ArgumentOutOfRangeException(nameof(west), $"longitudes {west}..{east} are not a west-to-east range on the globe");
        if (!(south >= -90 && north <= 90 && south <= north))
            throw new ArgumentOutOfRangeException(nameof(south), $"latitudes {south}..{north} are not a south-to-north range on the globe");
        West = west;
        South = south;
        East = east;
        North = north;
    }

    public double West { get; }
    public double South { get; }
    public double East { get; }
    public double North { get; }

    /// <summary>Whether the two rectangles share at least a point (touching edges count).</summary>
    public bool Intersects(GeoBounds other) =>
        West <= other.East && other.West <= East && South <= other.North && other.South <= North;

    /// <summary>Whether the point lies inside or on the edge.</summary>
    public bool Contains(double latitude, double longitude) =>
        longitude >= West && longitude <= East && latitude >= South && latitude <= North;

    /// <summary>The same rectangle grown by <paramref name="degrees"/> on every side, clamped to the globe.</summary>
    public GeoBounds Expand(double degrees) => new(
        Math.Max(-180, West - degrees), Math.Max(-90, South - degrees),
        Math.Min(180, East + degrees), Math.Min(90, North + degrees));

    /// <summary>The rectangle as the geometry library's envelope (x = longitude, y = latitude).</summary>
    public Envelope ToEnvelope() => new(West, East, South, North);

    /// <summary>The smallest rectangle holding an envelope of longitudes (x) and latitudes (y).</summary>
    public static GeoBounds FromEnvelope(Envelope envelope) =>
        new(envelope.MinX, envelope.MinY, envelope.MaxX, envelope.MaxY);

    public override string ToString() => FormattableString.Invariant($"[{West:0.#######},{South:0.#######} .. {East:0.#######},{North:0.#######}]");
}
