using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>A park, square or churchyard: open ground where no building stands. Kind is "park", "square" or "cemetery".</summary>
internal sealed record OpenSpace(string Name, string Kind, IReadOnlyList<P2> Outline);
