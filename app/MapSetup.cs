using Microsoft.Extensions.Configuration;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.App;

/// <summary>Gives the desktop host its map: the "Map" settings, the tile service's address and the user's data folder for the offline store.</summary>
internal static class MapSetup
{
    /// <summary>
    /// Installs the map platform. <paramref name="tileServiceAddress"/> is the embedded tile service's address, used when
    /// "Map:BaseAddress" names none; with neither the map shows only tiles of the offline store.
    /// </summary>
    public static TileMapService Install(EngineHost host, IConfiguration configuration, string? settingsFile, Uri? tileServiceAddress)
    {
        var settings = MapConfiguration.Read(configuration.GetSection("Map"));
        if (string.IsNullOrEmpty(settings.BaseAddress) && tileServiceAddress != null) settings.BaseAddress = tileServiceAddress.AbsoluteUri.TrimEnd('/');
        var dataFolder = Path.GetDirectoryName(Path.GetFullPath(settingsFile ?? FileSettingsStore.DefaultPath("default")))!;
        return TileMapService.Install(host, settings, dataFolder);
    }
}
