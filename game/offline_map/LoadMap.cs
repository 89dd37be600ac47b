using Wispwatch.Platform;

/// <summary>
/// Makes sure the game's own offline region is on the device: a stored "Quillmoor" of at least 180 sound tiles is kept;
/// otherwise its download (corners, levels and tilesets from the map's configuration) is started in the background, and
/// it resumes: the tiles already stored stay and only the missing or damaged ones are fetched. The decision waits for the
/// store's check of its files. A download of the region that is still running is left to finish.
/// </summary>
public class LoadMap : Component
{
    public const string RegionName = "Quillmoor";
    public const int CompleteTileCount = 180;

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
        if (store.IsChecking || store.CurrentDownloadName == RegionName) return false;
        foreach (var stored in store.ListRegions())
            if (stored.Name == RegionName && stored.TileCount >= CompleteTileCount && stored.DamagedTiles == 0) return true;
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
        foreach (var region in store.ListRegions())
            if (region.Name == RegionName && region.TileCount >= CompleteTileCount && region.DamagedTiles == 0) return;
        // Coming back to the home screen while the region downloads must not throw away what is half done.
        if (store.CurrentDownloadName == RegionName) return;
        var started = store.StartDownload(maps.GameRegion with { Name = RegionName });
        if (started.Failed) Host.Log.Warning($"LoadMap: the offline map \"{RegionName}\" cannot be downloaded: {started.Message}");
    }
}
