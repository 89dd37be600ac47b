using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>The river through the town, kept as its centreline and width and drawn as the widened outline.</summary>
internal sealed record River(string Name, IReadOnlyList<P2> Centreline, double Width)
{
    public IReadOnlyList<P2> Outline { get; } = Shapes.Buffer(Centreline, Width);

    public double DistanceFromBank(P2 p) => Shapes.DistanceToPolyline(p, Centreline) - Width / 2;
}
