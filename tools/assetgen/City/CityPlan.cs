using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>Everything on the town map, in local metres, plus the frame that places it on the globe.</summary>
internal sealed class CityPlan
{
    public required string Name { get; init; }
    public required LocalFrame Frame { get; init; }
    /// <summary>Half the offline region's west–east extent, metres.</summary>
    public required double HalfWidth { get; init; }
    /// <summary>Half the offline region's south–north extent, metres.</summary>
    public required double HalfHeight { get; init; }
    public required River River { get; init; }
    public required IReadOnlyList<Street> Streets { get; init; }
    public required IReadOnlyList<OpenSpace> OpenSpaces { get; init; }
    public required IReadOnlyList<Building> Buildings { get; init; }

    public Street Street(string name) => Streets.First(s => s.Name == name);

    public Building Landmark(string name) => Buildings.First(b => b.Name == name);

    /// <summary>The nearest street to a point and the direction of its segment there.</summary>
    public (Street Street, P2 Direction, double Distance) NearestStreet(P2 p)
    {
        Street? best = null;
        var bestDirection = new P2(1, 0);
        var bestDistance = double.MaxValue;
        foreach (var street in Streets)
            for (var i = 0; i + 1 < street.Points.Count; i++)
            {
                var d = Shapes.DistanceToSegment(p, street.Points[i], street.Points[i + 1]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = street;
                    bestDirection = (street.Points[i + 1] - street.Points[i]).Normalised();
                }
            }
        return (best!, bestDirection, bestDistance);
    }
}
