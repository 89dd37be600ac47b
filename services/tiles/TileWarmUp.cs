namespace Wispwatch.Services.Tiles;

/// <summary>
/// Draws the tiles around the city's centre once before a service calls itself ready: a new process runs its drawing
/// code slowly until the runtime has compiled it with optimisations, and those are the tiles its first players ask for.
/// </summary>
internal static class TileWarmUp
{
    /// <summary>Zoom levels warmed, where each tileset has them.</summary>
    private static readonly int[] Zooms = [14, 15, 16, 17];

    // Enough renders per tileset for the drawing methods to be called past the runtime's threshold for recompiling.
    private const int Radius = 1;

    /// <summary>Draws the warm-up tiles into the catalogue's cache, on all cores; returns the number of tiles drawn.</summary>
    public static int Run(TileCatalog catalog)
    {
        var centre = new LatLng(catalog.City.CentreLatitude, catalog.City.CentreLongitude);
        var work = new List<(Tileset Set, TileId Tile)>();
        foreach (var tileset in catalog.Tilesets)
            foreach (var z in Zooms.Where(z => z >= tileset.MinZoom && z <= tileset.MaxZoom))
            {
                var middle = WebMercator.TileAt(centre, z);
                for (int dx = -Radius; dx <= Radius; dx++)
                    for (int dy = -Radius; dy <= Radius; dy++)
                        work.Add((tileset, new TileId(z, middle.X + dx, middle.Y + dy)));
            }

        int drawn = 0;
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = catalog.Renders.Count }, item =>
        {
            if (catalog.Find(item.Set, item.Tile) is not null)
                Interlocked.Increment(ref drawn);
        });
        return drawn;
    }
}
