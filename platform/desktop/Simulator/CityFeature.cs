namespace Wispwatch.Platform.Desktop;

/// <summary>One drawn thing of the city map: its kind ("water", "park", "building", "road", "path", "area", …), whether it
/// is a filled shape, and its rings or lines as (latitude, longitude) points.</summary>
public sealed record CityFeature(string Kind, bool Filled, IReadOnlyList<IReadOnlyList<(double Lat, double Lng)>> Parts, string? Name);
