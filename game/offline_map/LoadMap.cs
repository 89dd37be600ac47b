using Wispwatch.Platform;

/// <summary>
/// Makes sure the game's own offline region is on the device: a stored "Quillmoor" of at least 180 tiles is kept, any
/// other is deleted and downloaded again in the background (its corners, levels and tilesets come from the map's
/// configuration). A download of the region that is still running is left to finish.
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
        return store.GetTileCount(RegionName) >= CompleteTileCount && store.CurrentDownloadName != RegionName;
    }

    protected override void Start()
    {
        var maps = MapService.Of(Host);
        if (maps == null)
        {
            Host.Log.Warning("LoadMap: this build has no map component; the offline region is not kept");
            return;
        }
        var store = maps.OfflineStore;
        foreach (var region in store.ListRegions())
            if (region.Name == RegionName && region.TileCount >= CompleteTileCount) return;
        // Coming back to the home screen while the region downloads must not throw away what is half done.
        if (store.CurrentDownloadName == RegionName) return;
        store.DeleteRegion(RegionName);
        var started = store.StartDownload(maps.GameRegion with { Name = RegionName });
        if (started.Failed) Host.Log.Warning($"LoadMap: the offline map \"{RegionName}\" cannot be downloaded: {started.Message}");
    }
}
