using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// One steady-state frame of the map screen "Main" in the headless host, with the shipped hunt (every marker, outline,
/// business and map decoration placed anew each frame, the player's figure) and the real map component without a tile
/// service (so no tile work is measured, only the game's and the map's own). AR is off, and the player stands inside the
/// Market Square near its moving spirit, so the capture on the map runs its approach, and now and then a caption, a
/// card turning to its pin or the approach's ring shows or hides.
/// <list type="bullet">
/// <item><c>Standing</c>: the phone stands still.</item>
/// <item><c>Walking</c>: the phone steps 0.2 m back and forth every frame, so the map re-centres on every frame.</item>
/// <item><c>Panning</c>: a finger holds the map and moves 60 pixels to and fro every frame.</item>
/// <item><c>Dragging</c>: the spirit is held and the finger moves every frame (drag plane, bottle placement).</item>
/// </list>
/// Each with the map leaning back 45° as the game shows it and as a plan (0°), on a 540 × 960 and a 1080 × 2400 phone.
/// <c>Frame</c> is what the game's thread does for a frame in the headless host; <c>FrameAndDrawingWalk</c> adds the
/// processor's side of drawing it (what the window gathers for its drawing calls). Time and bytes allocated are per frame.
/// </summary>
[MemoryDiagnoser]
public class MapScreenFrameBenchmark
{
    public const string Standing = "Standing", Walking = "Walking", Panning = "Panning", Dragging = "Dragging";

    private HeadlessHost _host = null!;
    private TileMapService _maps = null!;
    private int _frame;

    [Params(Standing, Walking, Panning, Dragging)]
    public string Case { get; set; } = Standing;

    /// <summary>The map's lean: 45° as the game shows it, 0° a plan seen from straight above.</summary>
    [Params(0f, 45f)]
    public float Pitch { get; set; } = 45f;

    /// <summary>The phone's screen in pixels, width × height.</summary>
    [Params("540x960", "1080x2400")]
    public string Size { get; set; } = "540x960";

    [GlobalSetup]
    public void Setup() => (_host, _maps) = MapScreenHost.Open(Case, Pitch, Size);

    [GlobalCleanup]
    public void Cleanup()
    {
        _maps.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => MapScreenHost.Step(_host, Case, ++_frame);

    [Benchmark]
    public float FrameAndDrawingWalk()
    {
        MapScreenHost.Step(_host, Case, ++_frame);
        return DrawingWalk.Run(_host.Screen, _host.Layout);
    }
}

/// <summary>The map screen set up for <see cref="MapScreenFrameBenchmark"/> and the frame report, and what one frame does.</summary>
public static class MapScreenHost
{
    /// <summary>Inside the Market Square, a few metres from where its spirit starts.</summary>
    public const double Latitude = 54.10528, Longitude = -2.55950;

    /// <summary>The two phones measured.</summary>
    public static readonly string[] Sizes = ["540x960", "1080x2400"];

    /// <summary>The cases measured.</summary>
    public static readonly string[] Cases =
        [MapScreenFrameBenchmark.Standing, MapScreenFrameBenchmark.Walking, MapScreenFrameBenchmark.Panning, MapScreenFrameBenchmark.Dragging];

    public static (HeadlessHost Host, TileMapService Maps) Open(string kind, float pitch = 45f, string size = "540x960")
    {
        var (width, height) = Parse(size);
        LocationHandle.AREnabled = false;
        CameraPermission._isAuthorized = PermissionStates.NOT_AUTHORIZED;
        var host = new HeadlessHost(MapScreenLayout.Register(new ScreenRegistry()), new HeadlessOptions
        {
            Latitude = Latitude, Longitude = Longitude, ScreenWidth = width, ScreenHeight = height,
            ComponentErrors = ComponentErrorHandling.Throw,
        });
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
            host.MoveTo(DragPoint(host), 0.2);
        }
        else if (kind == MapScreenFrameBenchmark.Panning)
        {
            host.PressAt(PanPoint(host));
            host.MoveTo(PanPoint(host) + new Vector2(0, 40), 0.2);
        }
        host.RunFor(1);
        return (host, maps);
    }

    /// <summary>Frame number <paramref name="frame"/> of <paramref name="kind"/>: the player's move, then the host's frame.</summary>
    public static void Step(HeadlessHost host, string kind, int frame)
    {
        float to = (frame & 1) == 0 ? 30 : -30;
        if (kind == MapScreenFrameBenchmark.Walking) host.Phone.Step((frame & 1) == 0 ? 0.2 : -0.2, 0);
        else if (kind == MapScreenFrameBenchmark.Dragging) host.Pointer.QueuePointerMove(0, DragPoint(host) + new Vector2(to, 0));
        else if (kind == MapScreenFrameBenchmark.Panning) host.Pointer.QueuePointerMove(0, PanPoint(host) + new Vector2(to, 40));
        host.Step();
    }

    // Where the held spirit is moved to (between the figure and the bottle), and a point of the map clear of the top bar
    // and the figure where a finger pans it; both in pixels from the bottom left.
    private static Vector2 DragPoint(HeadlessHost host) => new(host.ScreenWidth * 0.5f, host.ScreenHeight * 2f / 3f);

    private static Vector2 PanPoint(HeadlessHost host) => new(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.25f);

    private static (int Width, int Height) Parse(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
