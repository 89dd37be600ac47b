namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>A sponsor: its building in the city, its logo design and its panel texts.</summary>
internal sealed record BusinessPlan(
    string Id,
    string BuildingName,
    string Description,
    string? Link,
    string Emblem,
    (byte R, byte G, byte B) Colour);
