using Microsoft.Extensions.Configuration;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.App;

/// <summary>
/// Gives the desktop host its map: the city (where the map opens, the offline region, the attributions), the "Map"
/// settings over it, the tile service's address and the user's data folder for the offline store.
/// </summary>
internal static class MapSetup
{
    /// <summary>
    /// Installs the map platform. <paramref name="tileServiceAddress"/> is the embedded tile service's address, used when
    /// "Map:BaseAddress" names none; with neither the map shows only tiles of the offline store. The tilesets are the
    /// ones the embedded tile service declares (<paramref name="served"/>); with a service elsewhere the map's built-in
    /// list, which says what the game's service says, stands in (the phone may well start without a network).
    /// </summary>
    public static TileMapService Install(EngineHost host, IConfiguration configuration, CityModel city, string? settingsFile, Uri? tileServiceAddress,
        IReadOnlyList<MapTileset>? served = null, TextWriter? log = null)
    {
        var start = ForCity(city);
        if (served is not null) ServedTilesets.Apply(start, served);
        var settings = MapConfiguration.Read(configuration.GetSection("Map"), start);
        if (string.IsNullOrEmpty(settings.BaseAddress) && tileServiceAddress != null) settings.BaseAddress = tileServiceAddress.AbsoluteUri.TrimEnd('/');
        if (served is not null)
            log?.WriteLine($"Wispwatch: the map's tilesets as the tile service declares them: {string.Join(", ", served.Select(t => t.Id))}");
        var dataFolder = Path.GetDirectoryName(Path.GetFullPath(settingsFile ?? FileSettingsStore.DefaultPath("default")))!;
        return TileMapService.Install(host, settings, dataFolder);
    }

    /// <summary>Map settings whose home, offline region and attributions are the city's.</summary>
    public static MapSettings ForCity(CityModel city)
    {
        var settings = new MapSettings();
        var bounds = city.Region.Bounds;
        settings.UseCity(city.Name, new LatLng(city.CentreLatitude, city.CentreLongitude), new LatLng(bounds.South, bounds.West),
            new LatLng(bounds.North, bounds.East), city.Region.MinZoom, city.Region.MaxZoom, city.AttributionFor);
        return settings;
    }
}
