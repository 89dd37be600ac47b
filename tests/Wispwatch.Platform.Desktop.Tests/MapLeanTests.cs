using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>
/// The simulator panel's switch between the leaning and the flat map: it changes the running screen's map at once and
/// the maps still to be built, and the profile keeps the choice for the next launch.
/// </summary>
public sealed class MapLeanTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wispwatch-maplean-").FullName;
    private readonly MemoryDebugLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string MemoryFile => PanelMemory.BesideSettings(Path.Combine(_folder, "settings.json"));

    /// <summary>A launch: the game's host with its map service, the panel's switch attached, and the map screen open.</summary>
    private sealed class Launched : IDisposable
    {
        private readonly TileMapService _maps;

        public Launched(float configuredPitch, PanelMemory memory)
        {
            // A screen with a camera and a map that leans as the map service says, as the game's map screen builds it.
            Host = new HeadlessHost(new ScreenRegistry().Add("Map", (root, h) =>
            {
                var eye = root.CreateChild("Camera");
                eye.Tag = Camera.MainTag;
                eye.AddComponent<Camera>();
                var map = MapService.Of(h)!.AddMap(root.CreateChild("Map"));
                map.Pitch = MapService.Of(h)!.Pitch;
            }));
            _maps = TileMapService.Install(Host, new MapSettings { Pitch = configuredPitch, BaseAddress = "http://127.0.0.1:9/" }, Host.DataFolder);
            Lean = MapLean.Attach(Host, memory)!;
            Host.Open("Map");
        }

        public HeadlessHost Host { get; }
        public MapLean Lean { get; }
        public float PitchOnScreen => Host.Screen.All<TiledMap>().Single().Pitch;

        public void Dispose()
        {
            _maps.Dispose();
            Host.Dispose();
        }
    }

    private Launched Launch(float configuredPitch) => new(configuredPitch, new PanelMemory(MemoryFile, _log));

    [Fact]
    public void Laying_the_map_flat_takes_effect_at_once_and_the_next_launch_starts_flat_until_it_leans_again()
    {
        using (var first = Launch(30f))
        {
            Assert.True(first.Lean.Leans);
            Assert.Equal(30f, first.PitchOnScreen);
            first.Lean.Set(false);
            Assert.False(first.Lean.Leans);
            Assert.Equal(0f, first.PitchOnScreen);
            Assert.Equal("flat, from above", first.Lean.Words);
            first.Host.Open("Map");
            Assert.Equal(0f, first.PitchOnScreen);
        }
        Assert.True(File.Exists(MemoryFile));

        using (var next = Launch(30f))
        {
            // The kept choice wins over the configuration; leaning again gives the configured lean.
            Assert.False(next.Lean.Leans);
            Assert.Equal(0f, next.PitchOnScreen);
            next.Lean.Set(true);
            Assert.Equal(30f, next.PitchOnScreen);
            Assert.Equal("leaning 30°", next.Lean.Words);
        }
        Assert.Equal(30, new PanelMemory(MemoryFile, _log).Number(MapLean.Key));
    }

    [Fact]
    public void A_map_configured_flat_leans_by_the_usual_amount_when_switched()
    {
        using var launched = Launch(0f);
        Assert.False(launched.Lean.Leans);
        launched.Lean.Set(true);
        Assert.Equal(MapLean.DefaultLeaning, launched.PitchOnScreen);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Map:Pitch\": \"steep\"}")]
    [InlineData("")]
    public void A_file_that_cannot_be_read_is_reported_and_the_configured_lean_stands(string content)
    {
        File.WriteAllText(MemoryFile, content);
        using (var launched = Launch(45f))
        {
            Assert.True(launched.Lean.Leans);
            Assert.Equal(45f, launched.PitchOnScreen);
        }
        Assert.Contains(_log.Lines, l => l.Contains("cannot read", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_map_service_there_is_no_switch()
    {
        using var host = new HeadlessHost(new ScreenRegistry().Add("Empty", (_, _) => { }));
        Assert.Null(MapLean.Attach(host, new PanelMemory(MemoryFile, _log)));
    }
}
