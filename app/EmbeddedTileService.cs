using Microsoft.Extensions.Configuration;
using Wispwatch.Platform.Map;
using Wispwatch.Services.Tiles;

namespace Wispwatch.App;

/// <summary>
/// The map's tile service: the one configured as Map:BaseAddress, or, when that is empty, the game's own started inside
/// the app on a free loopback port (settings under Tiles:), whose address is then written into Map:BaseAddress for the
/// map component to build its tile addresses from.
/// </summary>
internal static class EmbeddedTileService
{
    /// <summary>The setting the map component reads its tile service's address from.</summary>
    public const string BaseAddressKey = "Map:BaseAddress";

    /// <summary>Starts the embedded service when no address is configured; null when one is (or the service failed).</summary>
    /// <exception cref="AppSettingsException">The configured address or an embedded service's setting cannot be used.</exception>
    public static RunningTileService? Start(IConfiguration configuration, TextWriter output, TextWriter errors)
    {
        if (configuration[BaseAddressKey] is { Length: > 0 } configured)
        {
            if (!Uri.TryCreate(configured, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                throw new AppSettingsException($"{BaseAddressKey} \"{configured}\" is not an http or https address");
            output.WriteLine($"Wispwatch: tile service at {address}");
            return null;
        }

        try
        {
            var service = TileServiceHost.StartAsync(configuration.GetSection("Tiles")).GetAwaiter().GetResult();
            configuration[BaseAddressKey] = service.BaseAddress.AbsoluteUri;
            output.WriteLine($"Wispwatch: tile service started at {service.BaseAddress} (tilesets: {service.BaseAddress}tilesets)");
            return service;
        }
        catch (TileServiceSettingsException e)
        {
            throw new AppSettingsException($"the tile service's settings: {e.Message}");
        }
        catch (Exception e)
        {
            // Without tiles the map is blank but the game still plays: the map component reports the failed fetches.
            errors.WriteLine($"Wispwatch: the game's tile service could not start, so the map stays blank: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The tilesets as the embedded service describes them in its TileJSON list, read in-process rather than over the
    /// loopback, so the map declares none of its own.
    /// </summary>
    public static IReadOnlyList<MapTileset> TilesetsOf(RunningTileService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var list = TileJson.List(service.Catalog, service.BaseAddress);
        return ServedTilesets.Parse(System.Text.Encoding.UTF8.GetBytes(list.ToJsonString()))
            ?? throw new InvalidOperationException("the tile service's own tileset list does not read back");
    }
}
