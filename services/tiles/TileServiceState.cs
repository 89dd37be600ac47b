namespace Wispwatch.Services.Tiles;

/// <summary>What a listening service has loaded: nothing until its city and regions are read, then its catalogue.</summary>
internal sealed class TileServiceState
{
    private volatile TileCatalog? _catalog;

    /// <summary>The catalogue, or null while the service is still loading.</summary>
    public TileCatalog? Catalog => _catalog;

    public void Ready(TileCatalog catalog) => _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
}
