namespace Wispwatch.Platform.Desktop;

/// <summary>One drawn thing of the city map: its kind ("water", "park", "building", "road", "path", "area", …), whether it
/// is a filled shape, its rings or lines as (latitude, longitude) points, its name, and for lines the width in metres when known.</summary>
public sealed record CityFeature(string Kind, bool Filled, IReadOnlyList<IReadOnlyList<(double Lat, double Lng)>> Parts, string? Name, double? Width = null);
