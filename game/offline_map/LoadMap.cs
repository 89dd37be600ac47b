using Wispwatch.Platform;

/// <summary>
/// Makes sure the game's own offline region is on the device: the region of the map's configuration (the city's name,
/// corners, levels and tilesets) is kept when it holds every tile of them; any other state of it is deleted and
/// downloaded again in the background. A download of the region that is still running is left to finish.
/// </summary>
public class LoadMap : Component
{
    /// <summary>The name the game's region is stored under: the city's, as the map's configuration gives it.</summary>
    public static string RegionNameOf(MapService maps) => maps.GameRegion.Name;

    /// <summary>
    /// Every tile of the game's region: each tileset's tiles over the region's corners at each of the region's levels the
    /// tileset has. A stored region with fewer is not complete.
    /// </summary>
    public static int CompleteTileCountOf(MapService maps) => maps.OfflineStore.CountRegionTiles(maps.GameRegion);

    protected override void Start()
    {
        var maps = MapService.Of(Host);
        if (maps == null)
        {
            Host.Log.Warning("LoadMap: this build has no map component; the offline region is not kept");
            return;
        }
        var store = maps.OfflineStore;
        var name = RegionNameOf(maps);
        if (string.IsNullOrWhiteSpace(name))
        {
            Host.Log.Warning("LoadMap: the map's configuration names no city, so no offline region is kept");
            return;
        }
        int complete = CompleteTileCountOf(maps);
        foreach (var region in store.ListRegions())
            if (region.Name == name && region.TileCount >= complete) return;
        // Coming back to the home screen while the region downloads must not throw away what is half done.
        if (store.CurrentDownloadName == name) return;
        store.DeleteRegion(name);
        var started = store.StartDownload(maps.GameRegion);
        if (started.Failed) Host.Log.Warning($"LoadMap: the offline map \"{name}\" cannot be downloaded: {started.Message}");
    }
}
