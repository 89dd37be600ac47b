using Wispwatch.Platform;

/// <summary>
/// Makes sure the game's own offline region is on the device: the region of the map's configuration (the city's name,
/// corners, levels and tilesets) is kept when it holds every tile of them, all sound; otherwise its download is started
/// in the background, and it resumes: the tiles already stored stay and only the missing or damaged ones are fetched.
/// The decision waits for the store's check of its files. A download of the region that is still running is left to
/// finish.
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

    /// <summary>
    /// True when the device holds the game's region complete (as <see cref="Start"/> keeps it) and the region's corners
    /// take in <paramref name="at"/>: the map there can be drawn from the store alone, at the region's levels, whatever
    /// the network does. False without a map component.
    /// </summary>
    public static bool HoldsViewAt(EngineHost host, LatLng at)
    {
        if (MapService.Of(host) is not { } maps) return false;
        var store = maps.OfflineStore;
        var region = maps.GameRegion;
        if (at.Latitude < Math.Min(region.SouthWest.Latitude, region.NorthEast.Latitude) || at.Latitude > Math.Max(region.SouthWest.Latitude, region.NorthEast.Latitude)
            || at.Longitude < Math.Min(region.SouthWest.Longitude, region.NorthEast.Longitude) || at.Longitude > Math.Max(region.SouthWest.Longitude, region.NorthEast.Longitude))
            return false;
        var name = RegionNameOf(maps);
        if (store.IsChecking || store.CurrentDownloadName == name) return false;
        return IsComplete(maps, name);
    }

    private static bool IsComplete(MapService maps, string name)
    {
        int complete = CompleteTileCountOf(maps);
        foreach (var stored in maps.OfflineStore.ListRegions())
            if (stored.Name == name && stored.TileCount >= complete && stored.DamagedTiles == 0) return true;
        return false;
    }

    private bool _decided;

    protected override void Start() => Update();

    protected override void Update()
    {
        if (_decided) return;
        var maps = MapService.Of(Host);
        if (maps == null)
        {
            _decided = true;
            Host.Log.Warning("LoadMap: this build has no map component; the offline region is not kept");
            return;
        }
        var store = maps.OfflineStore;
        if (store.IsChecking) return;
        _decided = true;
        var name = RegionNameOf(maps);
        if (string.IsNullOrWhiteSpace(name))
        {
            Host.Log.Warning("LoadMap: the map's configuration names no city, so no offline region is kept");
            return;
        }
        if (IsComplete(maps, name)) return;
        // Coming back to the home screen while the region downloads must not throw away what is half done.
        if (store.CurrentDownloadName == name) return;
        var started = store.StartDownload(maps.GameRegion);
        if (started.Failed) Host.Log.Warning($"LoadMap: the offline map \"{name}\" cannot be downloaded: {started.Message}");
    }
}
