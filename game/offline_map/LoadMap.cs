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
