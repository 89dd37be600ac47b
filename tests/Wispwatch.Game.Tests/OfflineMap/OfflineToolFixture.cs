using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;
using Wispwatch.Platform.Map.Tests;

namespace Wispwatch.Game.Tests.OfflineMap;

/// <summary>A headless host with the map platform over a loopback tile server, an offline store in a fresh folder, and the tool's and LoadMap's screens.</summary>
public sealed class OfflineToolFixture : IDisposable
{
    public const string LoadMapScreen = "LoadMapOnly";

    /// <param name="prepareStore">Writes into the store's folder before the store opens it.</param>
    /// <param name="settings">Changes the shipped city's map settings, e.g. to another city's region.</param>
    public OfflineToolFixture(Action<string>? prepareStore = null, Action<MapSettings>? settings = null) : this(TestFolders.Fresh(), prepareStore, settings)
    {
    }

    /// <summary>A fixture over the data folder of an earlier one (see <see cref="KeepFolder"/>), as a restarted game.</summary>
    public OfflineToolFixture(string folder, Action<string>? prepareStore = null, Action<MapSettings>? settings = null)
    {
        Folder = folder;
        prepareStore?.Invoke(Path.Combine(Folder, "maps"));
        Server = new LoopbackTileServer();
        var screens = OfflineMapToolLayout.Register(new ScreenRegistry())
            .Add(LoadMapScreen, (root, _) => root.CreateChild("Loader").AddComponent<LoadMap>())
            .Add(HomeScreenLayout.ScreenName, (root, _) => root.CreateChild("Home"));
        Host = new HeadlessHost(screens, new HeadlessOptions { DataFolder = Folder, Latitude = 54.105, Longitude = -2.56 });
        var map = CityMapSettings.For(Server.BaseAddress);
        settings?.Invoke(map);
        Service = TileMapService.Install(Host, map, Folder);
    }

    public string Folder { get; }

    /// <summary>Leaves the data folder in place at dispose, for a fixture that plays the next start.</summary>
    public bool KeepFolder { get; set; }
    public LoopbackTileServer Server { get; }
    public HeadlessHost Host { get; }
    public TileMapService Service { get; }
    public IOfflineMapStore Store => Service.OfflineStore;

    public OfflineMapDemoController Tool => Host.Screen.Root.GetComponentsInChildren<OfflineMapDemoController>().Single();

    /// <summary>Runs frames in real time until the condition holds (downloads and tiles arrive from other threads).</summary>
    public void WaitFor(Func<bool> condition, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"{what} did not happen within {seconds} s");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Writes a region of <paramref name="tiles"/> made-up tiles (sound pictures, outside the city's rectangle) straight
    /// into the store's folder.
    /// </summary>
    public static void StoreRegion(string storeFolder, string name, int tiles)
    {
        var file = MbTilesFile.OpenWrite(Path.Combine(storeFolder, name, "wispwatch.mbtiles"));
        file.BeginBatch();
        var picture = PictureCodec.EncodePng(2, 2, new byte[16]);
        for (int i = 0; i < tiles; i++) file.WriteTile(new TileId(16, 32000 + i, 21000), picture);
        file.Seal();
        file.Dispose();
    }

    public void Dispose()
    {
        Service.Dispose();
        Host.Dispose();
        Server.Dispose();
        if (!KeepFolder) try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
