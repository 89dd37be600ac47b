using Microsoft.Extensions.Configuration;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.App;

/// <summary>Gives the desktop host its map: the "Map" settings, the tile service's address and the user's data folder for the offline store.</summary>
internal static class MapSetup
{
    // Long enough for a tile service across the internet, short enough not to hold up the first screen for long.
    private static readonly TimeSpan TilesetListWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Installs the map platform. <paramref name="tileServiceAddress"/> is the embedded tile service's address, used when
    /// "Map:BaseAddress" names none; with neither the map shows only tiles of the offline store. The tilesets are the
    /// ones the tile service declares: <paramref name="served"/> (the embedded service's), or else its TileJSON list
    /// asked for at <c>{Map:BaseAddress}/tilesets</c>; the map's built-in list stands in only when neither can be had.
    /// </summary>
    public static TileMapService Install(EngineHost host, IConfiguration configuration, string? settingsFile, Uri? tileServiceAddress,
        IReadOnlyList<MapTileset>? served = null, TextWriter? log = null)
    {
        var section = configuration.GetSection("Map");
        var settings = MapConfiguration.Read(section);
        if (string.IsNullOrEmpty(settings.BaseAddress) && tileServiceAddress != null) settings.BaseAddress = tileServiceAddress.AbsoluteUri.TrimEnd('/');
        string? problem = null;
        if (served is null && !string.IsNullOrEmpty(settings.BaseAddress))
        {
            using var http = new HttpService(timeout: TilesetListWait);
            (served, problem) = ServedTilesets.FetchAsync(settings, http, CancellationToken.None).GetAwaiter().GetResult();
        }
        if (served is not null)
        {
            var baseAddress = settings.BaseAddress;
            settings = MapConfiguration.Read(section, served);
            settings.BaseAddress = baseAddress;
            log?.WriteLine($"Wispwatch: the map's tilesets as the tile service declares them: {string.Join(", ", served.Select(t => t.Id))}");
        }
        else if (problem is not null)
        {
            log?.WriteLine($"Wispwatch: the map keeps its built-in tilesets, as the tile service's list cannot be read ({problem})");
        }
        var dataFolder = Path.GetDirectoryName(Path.GetFullPath(settingsFile ?? FileSettingsStore.DefaultPath("default")))!;
        return TileMapService.Install(host, settings, dataFolder);
    }
}
