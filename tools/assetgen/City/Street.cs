using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>A named street centreline. Kind is one of "primary", "secondary", "residential", "footway".</summary>
internal sealed record Street(string Name, string Kind, IReadOnlyList<P2> Points, bool Bridge = false)
{
    /// <summary>Carriageway plus pavements, metres.</summary>
    public double Width => Kind switch
    {
        "primary" => 14,
        "secondary" => 11,
        "residential" => 8,
        _ => 4,
    };
}
