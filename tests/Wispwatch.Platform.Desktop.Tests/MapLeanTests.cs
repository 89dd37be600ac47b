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

    // A screen with a camera and a map that leans as the map service says, as the game's map screen builds it.
    private static (HeadlessHost Host, TileMapService Maps) Launch(float configuredPitch)
    {
        var host = new HeadlessHost(new ScreenRegistry().Add("Map", (root, h) =>
        {
            var eye = root.CreateChild("Camera");
            eye.Tag = Camera.MainTag;
            eye.AddComponent<Camera>();
            var map = MapService.Of(h)!.AddMap(root.CreateChild("Map"));
            map.Pitch = MapService.Of(h)!.Pitch;
        }));
        var maps = TileMapService.Install(host, new MapSettings { Pitch = configuredPitch, BaseAddress = "http://127.0.0.1:9/" }, host.DataFolder);
        return (host, maps);
    }

    private static float PitchOnScreen(HeadlessHost host) => host.Screen.All<TiledMap>().Single().Pitch;

    [Fact]
    public void Laying_the_map_flat_takes_effect_at_once_and_the_next_launch_starts_flat_until_it_leans_again()
    {
        var (host, maps) = Launch(30f);
        using (host)
        using (maps)
        {
            var lean = MapLean.Attach(host, new PanelMemory(MemoryFile, _log))!;
            host.Open("Map");
            Assert.True(lean.Leans);
            Assert.Equal(30f, PitchOnScreen(host));
            lean.Set(false);
            Assert.False(lean.Leans);
            Assert.Equal(0f, PitchOnScreen(host));
            Assert.Equal("flat, from above", lean.Words);
            host.Open("Map");
            Assert.Equal(0f, PitchOnScreen(host));
        }
        Assert.True(File.Exists(MemoryFile));

        (host, maps) = Launch(30f);
        using (host)
        using (maps)
        {
            var lean = MapLean.Attach(host, new PanelMemory(MemoryFile, _log))!;
            host.Open("Map");
            // The kept choice wins over the configuration; leaning again gives the configured lean.
            Assert.False(lean.Leans);
            Assert.Equal(0f, PitchOnScreen(host));
            lean.Set(true);
            Assert.Equal(30f, PitchOnScreen(host));
            Assert.Equal("leaning 30°", lean.Words);
        }
        Assert.Equal(30, new PanelMemory(MemoryFile, _log).Number(MapLean.Key));
    }

    [Fact]
    public void A_map_configured_flat_leans_by_the_usual_amount_when_switched()
    {
        var (host, maps) = Launch(0f);
        using (host)
        using (maps)
        {
            var lean = MapLean.Attach(host, new PanelMemory(MemoryFile, _log))!;
            host.Open("Map");
            Assert.False(lean.Leans);
            lean.Set(true);
            Assert.Equal(MapLean.DefaultLeaning, PitchOnScreen(host));
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Map:Pitch\": \"steep\"}")]
    [InlineData("")]
    public void A_file_that_cannot_be_read_is_reported_and_the_configured_lean_stands(string content)
    {
        File.WriteAllText(MemoryFile, content);
        var (host, maps) = Launch(45f);
        using (host)
        using (maps)
        {
            var lean = MapLean.Attach(host, new PanelMemory(MemoryFile, _log))!;
            host.Open("Map");
            Assert.True(lean.Leans);
            Assert.Equal(45f, PitchOnScreen(host));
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
