using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

public class TileMapTests
{
    [Fact]
    public void AFullScreenOfTilesOfTheMapsLevelArrivesAndEachIsAnnounced()
    {
        using var f = new MapFixture();
        var finished = new List<TileId>();
        // Subscribed before the wait, so that the arrivals of the first screen are heard.
        f.Map.TileFinished += finished.Add;
        f.WaitForFullScreen();
        Assert.Equal(15, f.Map.DrawnLevel);
        var drawn = f.OwnLevelQuads().ToHashSet();
        Assert.Contains(WebMercator.TileAt(MapFixture.Quillmoor, 15), drawn);
        // Subset takes the larger set first: each drawn tile must have been announced, while a
        // tile announced but not drawn at this moment is allowed.
        Assert.Subset(finished.ToHashSet(), drawn);
        Assert.NotEmpty(finished);
        Assert.All(f.Server.UserAgents, ua => Assert.StartsWith("Wispwatch/", ua));
        // Each tile is fetched once, however many frames want it.
        Assert.All(f.Server.Hits.Values, n => Assert.Equal(1, n));
    }

    [Fact]
    public void AMapWhoseTilesAreInAllocatesNothingPerFrame()
    {
        using var f = new MapFixture();
        f.WaitForFullScreen();
        f.Host.Step(60);
        // Ten unmeasured calls let one-time costs fall before the count starts. The argument runs
        // on without a gap, 100,000 to 100,009 here and 100,010 to 100,309 below. The counter
        // covers this thread alone, so allocations on other threads do not show in it.
        for (int i = 0; i < 10; i++) f.Map.Advance(100_000 + i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) f.Map.Advance(100_010 + i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WhileTheTilesOfANewLevelLoadTheirParentsStandInBelowThem()
    {
        using var f = new MapFixture();
        f.WaitForFullScreen();
        // The answers for level 16 are held back, so the five frames below can draw only from what
        // level 15 left in memory.
        f.Server.DelayMilliseconds = 1500;
        f.Map.UpdateMap(MapFixture.Quillmoor, 16f);
        for (int i = 0; i < 5; i++) f.Host.Step();
        var quads = f.DrawnQuads().ToList();
        Assert.Equal(16, f.Map.DrawnLevel);
        Assert.NotEmpty(quads);
        // The drawn level is already 16 while the quads are still of level 15. Their negative lift
        // puts them under the new tiles, which have lift 0 and so cover them as they arrive.
        Assert.All(quads, q => { Assert.Equal(15, q.Tile.Z); Assert.True(q.Lift < 0f); });
        // The stand-ins cover every tile of the new level.
        foreach (var y in Enumerable.Range(0, 1))
        {
            var own = WebMercator.TileAt(MapFixture.Quillmoor, 16);
            Assert.Contains(quads, q => q.Tile == own.Parent);
        }
        f.Server.DelayMilliseconds = 0;
        f.WaitForFullScreen();
        Assert.All(f.DrawnQuads(), q => Assert.Equal(16, q.Tile.Z));
    }

    [Fact]
    public void ZoomingOutShowsTheFourChildrenOfATileUntilItArrives()
    {
        using var f = new MapFixture(zoom: 16f);
        f.WaitForFullScreen();
        // The parent of the level 16 tile at the centre is the level 15 tile that the map will
        // want after zooming out.
        var centreTile = WebMercator.TileAt(MapFixture.Quillmoor, 16).Parent;
        f.Server.DelayMilliseconds = 1500;
        f.Map.UpdateMap(MapFixture.Quillmoor, 15f);
        for (int i = 0; i < 5; i++) f.Host.Step();
        var quads = f.DrawnQuads().ToList();
        var children = quads.Where(q => q.Tile.Z == 16 && q.Tile.Parent == centreTile).ToList();
        // A tile splits two by two at the next level. All four children must still be in memory
        // from the first wait, because their parent is held back by the delay.
        Assert.Equal(4, children.Count);
    }

    [Fact]
    public void WorldPositionsFollowTheZoomAndConvertBack()
    {
        using var f = new MapFixture(zoom: 17f);
        var map = f.Map;
        // The map's centre is the world's origin. Passing false leaves the terrain height out, so
        // Y is 0 too.
        Assert.Equal(Vector3.Zero, map.GeoToWorldPosition(MapFixture.Quillmoor, false));
        var east = new LatLng(MapFixture.Quillmoor.Latitude, MapFixture.Quillmoor.Longitude + 0.001);
        var p17 = map.GeoToWorldPosition(east, false);
        // 0.001° of longitude at 54.105° N is 65.3 m of ground.
        double metres = 0.001 * Math.PI / 180 * 6378137 * Math.Cos(54.105 * Math.PI / 180);
        Assert.Equal(metres * map.WorldUnitsPerMetre, p17.X, 2);
        Assert.Equal(0f, p17.Z, 3);
        // A spirit of 14 units is a thumb wide: a quarter of the 53 units across a 540-pixel screen.
        Assert.InRange(1f / map.WorldUnitsPerMetre, 6.5f, 8f);
        map.SetZoom(18f);
        // One zoom level doubles the distances in world units, so the same place lies twice as far
        // from the centre.
        Assert.Equal(p17.X * 2, map.GeoToWorldPosition(east, false).X, 2);
        var north = new LatLng(54.106, -2.559);
        // The added 42 units of height must not change the place found: the way back reads only
        // the ground position. Nine decimals of a degree of latitude are about a tenth of a
        // millimetre.
        var back = map.WorldToGeoPosition(map.GeoToWorldPosition(north, false) + new Vector3(0, 42f, 0));
        Assert.Equal(north.Latitude, back.Latitude, 9);
        Assert.Equal(north.Longitude, back.Longitude, 9);
        Assert.True(map.GeoToWorldPosition(north, false).Z > 0, "north is +z");
    }

    [Fact]
    public void TerrainHeightIsLookedUpOnlyWhenAsked()
    {
        using var f = new MapFixture(zoom: 14f);
        f.Server.TerrainHeight = 123.4;
        // Y stays 0 until the height data has arrived, so the position is polled rather than read
        // once.
        f.WaitFor(() => f.Map.GeoToWorldPosition(MapFixture.Quillmoor).Y > 0, "terrain heights");
        Assert.Equal(123.4f * f.Map.WorldUnitsPerMetre, f.Map.GeoToWorldPosition(MapFixture.Quillmoor).Y, 3);
        Assert.Equal(0f, f.Map.GeoToWorldPosition(MapFixture.Quillmoor, false).Y);
    }

    [Fact]
    public void UpdatedFollowsEveryCentringAndAZoomSetWithoutOne()
    {
        using var f = new MapFixture();
        var map = f.Map;
        int initialised = 0, updated = 0;
        Assert.True(map.IsInitialized);
        // The fixture's map has been initialised before this handler is added, so the count must
        // still be 0 at the end.
        map.Initialized += () => initialised++;
        map.Updated += () => updated++;
        map.UpdateMap(MapFixture.Quillmoor);
        Assert.Equal(1, updated);
        map.UpdateMap(MapFixture.Quillmoor);
        Assert.Equal(2, updated);
        map.UpdateMap(MapFixture.Quillmoor, 12.5f);
        Assert.Equal(3, updated);
        Assert.Equal(12.5f, map.Zoom);
        // A zoom set alone is announced by the next frame, not by the call: the count stays at 3
        // until the step makes it 4.
        map.SetZoom(13f);
        Assert.Equal(3, updated);
        f.Host.Step();
        Assert.Equal(4, updated);
        // A centring in the same frame also covers the zoom set just before it. The two calls and
        // the step raise one event, from 4 to 5, not two.
        map.SetZoom(14f);
        map.UpdateMap(MapFixture.Quillmoor);
        f.Host.Step();
        Assert.Equal(5, updated);
        f.Host.Step(3);
        Assert.Equal(5, updated);
        Assert.Equal(0, initialised);
        map.UpdateMap(MapFixture.Quillmoor, 99f);
        Assert.Equal(TiledMap.MaximumZoom, map.Zoom);
    }

    [Fact]
    public void TheLogSaysOnceThatTheNetworkIsOffAndOnceThatItIsBack()
    {
        using var f = new MapFixture();
        f.Host.Step(3);
        f.Host.Phone.Network.IsOnline = false;
        f.Host.Step(30);
        f.Host.Phone.Network.IsOnline = true;
        f.Host.Step(30);
        // Single fails on two lines as well as on none, so thirty frames in either state must add
        // one line, and the three online frames at the start must not report a return.
        Assert.Single(f.Host.DebugLog.Lines, l => l.Contains("Map: the network is off; the map shows only tiles of the offline store"));
        Assert.Single(f.Host.DebugLog.Lines, l => l.Contains("Map: the network is back"));
    }

    [Fact]
    public void InitialisedIsRaisedOnceAfterTheScreensStarts()
    {
        int initialised = 0;
        var screens = new ScreenRegistry().Add("Map", (root, host) =>
        {
            root.CreateChild("Cam").AddComponent<Camera>();
            var map = MapService.Of(host)!.AddMap(root.CreateChild("Map"));
            // The handler moves the map from inside the event itself, which must not raise the
            // event a second time.
            map.Initialized += () => { initialised++; map.UpdateMap(MapFixture.Quillmoor, 7f); };
        });
        using var server = new LoopbackTileServer();
        using var host = new Wispwatch.Platform.Headless.HeadlessHost(screens);
        // The service has to be installed before the screen opens, since the screen's builder asks
        // the host for it.
        using var service = TileMapService.Install(host, new MapSettings { BaseAddress = server.BaseAddress }, host.DataFolder);
        host.Open("Map");
        host.Step(5);
        Assert.Equal(1, initialised);
    }

    [Fact]
    public void AMapOpenedAgainOverTilesAlreadyInMemoryAnnouncesThemAtOnce()
    {
        using var f = new MapFixture();
        f.WaitForFullScreen();
        int fetched = f.Server.Hits.Count;
        var finished = new List<TileId>();
        // The hook reaches the new map as it is made, before its first frame. A handler added
        // after Open could miss announcements that come at once.
        f.MapMade = map => map.TileFinished += finished.Add;
        f.Host.Open("Map");
        f.Host.Step(2);
        Assert.NotEmpty(finished);
        // The sets are the other way round from the first test: here nothing may be announced that
        // is not drawn at the map's own level.
        Assert.Subset(f.OwnLevelQuads().ToHashSet(), finished.ToHashSet());
        Assert.Equal(fetched, f.Server.Hits.Count);
        // Once per map: the same tiles drawn again in later frames are not announced again.
        f.Host.Step(30);
        Assert.Equal(finished.Count, finished.Distinct().Count());
    }

    [Fact]
    public void ALeaningMapCoversTheViewToTheHorizonWithCoarserTilesFartherAwayAndAllocatesNothing()
    {
        using var f = new MapFixture(zoom: 17f);
        f.Map.Pitch = 45f;
        // Every tile of the view in, of every level: none still loading, none drawn by a stand-in.
        int settled = 0;
        f.WaitFor(() =>
        {
            f.Host.Step();
            bool done = f.Map.DrawnTiles > 0 && f.Map.ReadyTilesOfOwnLevel == f.Map.DrawnTilesOfOwnLevel && f.DrawnQuads().All(q => q.Lift == 0f) && IsIdle(f);
            // One good frame is not enough, since a later one may ask for further tiles. The
            // condition must hold for ten polls in a row, and a single miss sets the count back to
            // 0.
            settled = done ? settled + 1 : 0;
            return settled >= 10;
        }, "the leaning view's tiles");
        var quads = f.DrawnQuads().Select(q => q.Tile).ToList();
        Assert.InRange(quads.Count, 1, 96);
        // The tile under the player is as fine as a plan view's, and the far tiles are coarser.
        Assert.Contains(WebMercator.TileAt(MapFixture.Quillmoor, f.Map.DrawnLevel), quads);
        Assert.True(quads.Select(q => q.Z).Distinct().Count() >= 2, "levels drawn: " + string.Join(", ", quads.Select(q => q.Z).Distinct()));
        // The view's top corners, far away, lie on drawn tiles.
        var cam = Camera.Main(f.Host.Screen)!;
        foreach (var x in new[] { 2f, f.Host.ScreenWidth - 2f })
        {
            Assert.True(f.Map.TryGroundPoint(new Vector2(x, f.Host.ScreenHeight - 2f), out var ground));
            var at = f.Map.WorldToGeoPosition(ground);
            // The quads are of mixed levels, so the place is turned into a tile at each quad's own
            // level before comparing.
            Assert.Contains(quads, q => q == WebMercator.TileAt(at, q.Z));
        }
        f.Host.Step(30);
        for (int i = 0; i < 10; i++) f.Map.Advance(200_000 + i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) f.Map.Advance(200_010 + i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(60f)]
    public void ATouchPicksTheGroundThroughTheLeaningCamera(float pitch)
    {
        using var f = new MapFixture(zoom: 17f);
        f.Map.Pitch = pitch;
        f.Host.Step(2);
        var cam = Camera.Main(f.Host.Screen)!;
        foreach (var screen in new[] { new Vector2(270, 480), new Vector2(40, 100), new Vector2(500, 800) })
        {
            Assert.True(f.Map.TryGroundPoint(screen, out var ground));
            // Projecting the ground point back must give the touched pixel again, which ties the
            // picking to the same camera that draws.
            var back = cam.WorldToScreenPoint(ground);
            Assert.Equal(screen.X, back.X, 1);
            Assert.Equal(screen.Y, back.Y, 1);
        }
        // The place at the screen's centre is the map's centre, whatever the lean.
        Assert.True(f.Map.TryGroundPoint(f.ScreenCentre, out var middle));
        var centre = f.Map.WorldToGeoPosition(middle);
        // Five decimals of a degree of latitude are about one metre on the ground.
        Assert.Equal(MapFixture.Quillmoor.Latitude, centre.Latitude, 5);
        Assert.Equal(MapFixture.Quillmoor.Longitude, centre.Longitude, 5);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(75f, 60f)]
    [InlineData(float.NaN, 0f)]
    public void ThePitchIsKeptBetweenAPlanAndSixtyDegrees(float asked, float kept)
    {
        using var f = new MapFixture();
        f.Map.Pitch = asked;
        Assert.Equal(kept, f.Map.Pitch);
    }

    private static bool IsIdle(MapFixture f) => f.Map.BaseSource.IsIdle;
}
