using Wispwatch.Platform;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Platform.Map.Tests;

/// <summary>The map in the headless host against the game's own tile service on loopback: the same component, no drawing.</summary>
public sealed class GameTileServiceTests : IAsyncLifetime
{
    private RunningTileService _tiles = null!;

    public async Task InitializeAsync() => _tiles = await TileServiceHost.StartAsync(TileServiceOptions.InProcess());

    public async Task DisposeAsync() => await _tiles.DisposeAsync();

    [Fact]
    public void TheCityFillsTheScreenAndTheGroundStandsOnTheMoorsHeights()
    {
        using var f = new MapFixture(s => s.BaseAddress = _tiles.BaseAddress.AbsoluteUri.TrimEnd('/'), zoom: 17f);
        int finished = 0;
        f.Map.TileFinished += _ => finished++;
        f.WaitForFullScreen(20);
        Assert.Equal(17, f.Map.DrawnLevel);
        Assert.Equal(f.Map.DrawnTilesOfOwnLevel, finished);
        // A street-zoom tile of the town is a real picture, not one flat colour.
        var centre = f.Map.SceneObject.Children.First(c => c.Name == "MapTile" && c.ActiveSelf).GetComponent<MeshRenderer>()!.Material!.Texture!;
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (int y = 0; y < centre.Height; y += 8) for (int x = 0; x < centre.Width; x += 8) colours.Add(centre.GetPixel(x, y));
        Assert.True(colours.Count > 5, $"{colours.Count} colours");
        // The town lies at 110 to 140 m on the terrain tiles.
        f.WaitFor(() => f.Map.GeoToWorldPosition(MapFixture.Quillmoor).Y > 0, "terrain heights", 20);
        float metres = f.Map.GeoToWorldPosition(MapFixture.Quillmoor).Y / f.Map.WorldUnitsPerMetre;
        Assert.InRange(metres, 100f, 150f);
    }
}
