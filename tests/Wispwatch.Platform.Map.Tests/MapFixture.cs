using System.Numerics;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Map.Tests;

/// <summary>A headless host with the map platform over a loopback tile server and one screen "Map": a main camera and a map.</summary>
public sealed class MapFixture : IDisposable
{
    public static readonly LatLng Quillmoor = new(54.105, -2.56);

    public MapFixture(Action<MapSettings>? configure = null, LatLng? centre = null, float zoom = 15f, int width = 540, int height = 960)
    {
        Server = new LoopbackTileServer();
        Settings = new MapSettings { BaseAddress = Server.BaseAddress };
        configure?.Invoke(Settings);
        var screens = new ScreenRegistry().Add("Map", (root, host) =>
        {
            var camObject = root.CreateChild("Main Camera");
            camObject.Tag = Camera.MainTag;
            var cam = camObject.AddComponent<Camera>();
            cam.FieldOfView = 60f;
            cam.FarClip = 1000f;
            var mapObject = root.CreateChild("Map");
            Map = (TileMap)MapService.Of(host)!.AddMap(mapObject, centre ?? Quillmoor, zoom);
            MapMade?.Invoke(Map);
        });
        Host = new HeadlessHost(screens, new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Latitude = Quillmoor.Latitude, Longitude = Quillmoor.Longitude });
        Service = TileMapService.Install(Host, Settings, Host.DataFolder);
        Host.Open("Map");
    }

    public LoopbackTileServer Server { get; }
    public MapSettings Settings { get; }
    public HeadlessHost Host { get; }
    public TileMapService Service { get; }
    public TileMap Map { get; private set; } = null!;
    /// <summary>Called with each map the screen makes, before its first frame (to listen from its very start).</summary>
    public Action<TileMap>? MapMade { get; set; }

    /// <summary>Runs frames until the condition holds, in real time (tiles arrive from other threads).</summary>
    public void WaitFor(Func<bool> condition, string what, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"{what} did not happen within {seconds} s");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits until every tile of the map's level on screen is drawn from its own picture.</summary>
    public void WaitForFullScreen(double seconds = 10) => WaitFor(() => { Host.Step(); return OwnLevelQuads().Count() == WantedTiles(); }, "a full screen of tiles");

    /// <summary>The tiles of the map's own level that cover the screen now.</summary>
    public int WantedTiles() => Map.DrawnTilesOfOwnLevel;

    /// <summary>The active tile quads with the tile each one shows (read from its picture's name).</summary>
    public IEnumerable<(TileId Tile, float Lift)> DrawnQuads() =>
        Map.SceneObject.Children.Where(c => c.Name == "MapTile" && c.ActiveSelf)
            .Select(c => (Parse(c.GetComponent<MeshRenderer>()!.Material!.Texture!.Name), c.Transform.LocalPosition.Y));

    public IEnumerable<TileId> OwnLevelQuads() => DrawnQuads().Where(q => q.Tile.Z == Map.DrawnLevel && q.Lift == 0f).Select(q => q.Tile);

    private static TileId Parse(string name)
    {
        var p = name.Split('/');
        return new TileId(int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]));
    }

    public Vector2 ScreenCentre => new(Host.ScreenWidth / 2f, Host.ScreenHeight / 2f);

    public void Dispose()
    {
        Service.Dispose();
        Host.Dispose();
        Server.Dispose();
    }
}
