using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>A building footprint (corners anticlockwise) with its roof height in metres.</summary>
internal sealed record Building(int Id, IReadOnlyList<P2> Footprint, double Height, string? Name = null)
{
    public P2 Centre => Shapes.Centroid(Footprint);
}
