using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// One steady-state frame of the map screen "Main" in the headless host at 540 × 960, with the shipped hunt (every
/// marker, outline, business and map decoration placed anew each frame, the player's figure) and the real map
/// component without a tile service (so no tile work is measured, only the game's and the map's own). AR is off, and
/// the player stands inside the Market Square near its moving spirit, so the capture on the map runs its approach.
/// <list type="bullet">
/// <item><c>Standing</c>: the phone stands still.</item>
/// <item><c>Walking</c>: the phone steps 0.2 m back and forth every frame, so the map re-centres on every frame.</item>
/// <item><c>Dragging</c>: the spirit is held and the finger moves every frame (drag plane, bottle placement).</item>
/// </list>
/// Each with the map leaning back 45° as the game shows it and as a plan (0°).
/// Time and bytes allocated are per frame.
/// </summary>
[MemoryDiagnoser]
public class MapScreenFrameBenchmark
{
    public const string Standing = "Standing", Walking = "Walking", Dragging = "Dragging";

    private HeadlessHost _host = null!;
    private TileMapService _maps = null!;
    private int _frame;

    [Params(Standing, Walking, Dragging)]
    public string Case { get; set; } = Standing;

    /// <summary>The map's lean: 45° as the game shows it, 0° a plan seen from straight above.</summary>
    [Params(0f, 45f)]
    public float Pitch { get; set; } = 45f;

    [GlobalSetup]
    public void Setup() => (_host, _maps) = MapScreenHost.Open(Case, Pitch);

    [GlobalCleanup]
    public void Cleanup()
    {
        _maps.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        if (Case == Walking) _host.Phone.Step((_frame & 1) == 0 ? 0.2 : -0.2, 0);
        else if (Case == Dragging)
            _host.Pointer.QueuePointerMove(0, new Vector2(270 + ((_frame & 1) == 0 ? 30 : -30), 640));
        _host.Step();
    }
}

/// <summary>The map screen set up for <see cref="MapScreenFrameBenchmark"/> and the frame report.</summary>
public static class MapScreenHost
{
    /// <summary>Inside the Market Square, a few metres from where its spirit starts.</summary>
    public const double Latitude = 54.10528, Longitude = -2.55950;

    public static (HeadlessHost Host, TileMapService Maps) Open(string kind, float pitch = 45f)
    {
        LocationHandle.AREnabled = false;
        CameraPermission._isAuthorized = PermissionStates.NOT_AUTHORIZED;
        var host = new HeadlessHost(MapScreenLayout.Register(new ScreenRegistry()),
            new HeadlessOptions { Latitude = Latitude, Longitude = Longitude, ComponentErrors = ComponentErrorHandling.Throw });
        var maps = TileMapService.Install(host, new MapSettings { Pitch = pitch }, host.DataFolder);
        host.Phone.Permissions.Set(PermissionNames.FineLocation, true);
        host.SettingsStore.SetInt("DisableAR", 1);
        host.SettingsStore.SetInt("IntroPlayed", 1);
        host.Open(MapScreenLayout.ScreenName);
        host.RunUntil(() => LocationHandle.instance!.firstZoomed, 20, "the opening zoom");
        // The spirit walks a loop round the square and comes within reach once a round.
        host.RunUntil(() => host.Get("TargetObject").GetComponent<BoxCollider>()!.Enabled, 300, "the spirit showing");
        if (kind == MapScreenFrameBenchmark.Dragging)
        {
            host.Press("TargetObject");
            host.MoveTo(new Vector2(270, 640), 0.2);
        }
        host.RunFor(1);
        return (host, maps);
    }
}
