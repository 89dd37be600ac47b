namespace Wispwatch.City;

/// <summary>The rectangle of the city that the game keeps for offline use, with its size as the city's maker gave it.</summary>
/// <param name="Bounds">The rectangle in degrees.</param>
/// <param name="SouthNorthMetres">Its height, metres.</param>
/// <param name="WestEastMetres">Its width, metres.</param>
public sealed record CityRegion(GeoBounds Bounds, double SouthNorthMetres, double WestEastMetres)
{
    /// <summary>The lowest zoom level kept offline, 0 to 22 (10 when the configuration gives none).</summary>
    public int MinZoom { get; init; } = 10;

    /// <summary>The highest zoom level kept offline, <see cref="MinZoom"/> to 22 (16 when the configuration gives none).</summary>
    public int MaxZoom { get; init; } = 16;
}
