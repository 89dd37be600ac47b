using Wispwatch.City;

namespace Wispwatch.Platform.Desktop;

/// <summary>Opens the city the simulator's mini map draws, through the shared city model, so the map, the tiles and the
/// camera all show the one city read once.</summary>
internal static class MiniMapCity
{
    /// <summary>
    /// The shared model of the city configuration at <paramref name="configPath"/>; null when no path is given or the
    /// files cannot be used, and then <paramref name="problem"/> says why (null when there was simply no path).
    /// </summary>
    public static CityModel? Open(string? configPath, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(configPath)) return null;
        try
        {
            return CityModel.Open(configPath);
        }
        catch (CityDataException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
