using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.Game.Tests.OfflineMap;

public class LoadMapTests
{
    [Theory]
    [InlineData(203, true)]
    [InlineData(204, false)]
    [InlineData(0, true)]
    public void TheCityRegionIsDownloadedAgainUnlessEveryTileOfItIsStored(int stored, bool downloads)
    {
        using var f = new OfflineToolFixture(folder => { if (stored > 0) OfflineToolFixture.StoreRegion(folder, "Quillmoor", stored); });
        Assert.Equal(stored, f.Store.GetTileCount("Quillmoor"));
        f.Host.Open(OfflineToolFixture.LoadMapScreen);
        f.WaitFor(() => !f.Store.IsChecking, "the store's check");
        f.Host.Step();
        if (!downloads)
        {
            Assert.False(f.Store.IsDownloading);
            f.Host.Step(10);
            Assert.Equal(204, f.Store.GetTileCount("Quillmoor"));
            Assert.Empty(f.Server.Requests);
            return;
        }
        Assert.Equal("Quillmoor", f.Store.CurrentDownloadName);
        Assert.Equal(204, f.Store.CurrentDownloadInitialTileCount);
        f.WaitFor(() => !f.Store.IsDownloading, "the download");
        f.Host.Step();
        // The made-up tiles lie outside the city's rectangle and went: the region holds exactly the city's tiles.
        Assert.Equal(204, f.Store.GetTileCount("Quillmoor"));
        Assert.Equal(204, f.Server.Requests.Count);
    }

    [Fact]
    public void ComingBackWhileTheRegionDownloadsLetsTheDownloadGoOn()
    {
        using var f = new OfflineToolFixture();
        f.Server.DelayMilliseconds = 50;
        f.Host.Open(OfflineToolFixture.LoadMapScreen);
        // The store checks its files on a worker before the download starts.
        f.WaitFor(() => f.Store.IsDownloading, "the download to start");
        f.WaitFor(() => f.Server.Requests.Count >= 10, "some tiles");
        f.Host.Open(OfflineToolFixture.LoadMapScreen);
        f.Server.DelayMilliseconds = 0;
        f.WaitFor(() => !f.Store.IsDownloading, "the download");
        f.Host.Step();
        Assert.Equal(204, f.Store.GetTileCount("Quillmoor"));
        Assert.All(f.Server.Hits.Values, n => Assert.Equal(1, n));
    }

    [Fact]
    public void AnotherCitysRegionIsStoredUnderItsNameAndKeptOnceEveryTileIsThere()
    {
        // A smaller town over a few hundred metres, so "complete" is its own count, not the shipped city's; its level 17
        // is one the terrain and the streets do not have, so those are neither fetched nor waited for.
        static void Elmbury(MapSettings s) => s.UseCity("Elmbury", new LatLng(51.75, -1.26), new LatLng(51.748, -1.263), new LatLng(51.752, -1.257),
            14, 17, what => $"{what} of Elmbury");
        using (var f = new OfflineToolFixture(settings: Elmbury))
        {
            f.Server.DelayMilliseconds = 5;
            f.Host.Open(OfflineToolFixture.LoadMapScreen);
            // The decision waits for the store's check of its files.
            f.WaitFor(() => f.Store.IsDownloading, "the download's start");
            Assert.Equal("Elmbury", f.Store.CurrentDownloadName);
            int all = LoadMap.CompleteTileCountOf(MapService.Of(f.Host)!);
            Assert.InRange(all, 3, 179);
            f.WaitFor(() => !f.Store.IsDownloading, "the download");
            f.Host.Step();
            Assert.Equal(all, f.Store.GetTileCount("Elmbury"));
            Assert.Equal(all, f.Server.Requests.Count);
            Assert.DoesNotContain(f.Server.Requests, r => r.StartsWith("terrain/17/") || r.StartsWith("streets/17/"));
            Assert.Contains(f.Server.Requests, r => r.StartsWith("wispwatch/17/"));
            Assert.Equal(0, f.Store.GetTileCount("Quillmoor"));

            // The next start finds it complete and fetches nothing.
            int fetched = f.Server.Requests.Count;
            f.Host.Open(OfflineToolFixture.LoadMapScreen);
            f.Host.Step(5);
            Assert.False(f.Store.IsDownloading);
            Assert.Equal(fetched, f.Server.Requests.Count);
        }
    }

    [Fact]
    public void A_region_download_stopped_half_way_resumes_at_the_next_start_keeping_the_tiles_stored()
    {
        string folder;
        int kept;
        using (var first = new OfflineToolFixture())
        {
            folder = first.Folder;
            // Slow enough that the download is far from done when it is stopped, even on a busy machine.
            first.Server.DelayMilliseconds = 100;
            first.Host.Open(OfflineToolFixture.LoadMapScreen);
            first.WaitFor(() => first.Store.GetTileCount("Quillmoor") >= 20, "some tiles stored");
            first.Store.StopDownload();
            first.WaitFor(() => !first.Store.IsDownloading, "the stop");
            kept = first.Store.GetTileCount("Quillmoor");
            Assert.InRange(kept, 20, 203);
            first.KeepFolder = true;
        }

        using var again = new OfflineToolFixture(folder);
        Assert.Equal(kept, again.Store.GetTileCount("Quillmoor"));
        again.Host.Open(OfflineToolFixture.LoadMapScreen);
        again.WaitFor(() => again.Store.IsDownloading, "the resumed download");
        again.WaitFor(() => !again.Store.IsDownloading, "the download");
        again.Host.Step();
        Assert.Equal(204, again.Store.GetTileCount("Quillmoor"));
        Assert.Equal(204 - kept, again.Server.Requests.Count);
    }
}
