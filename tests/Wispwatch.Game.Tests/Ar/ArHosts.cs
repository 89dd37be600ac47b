using System.Numerics;
using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Ar;

/// <summary>
/// Headless hosts of the AR screen: the shipped content, or a small locations file of the test's own with the shipped
/// models beside it, opened for one area the way the tester's jump opens it.
/// </summary>
internal static class ArHosts
{
    /// <summary>A map screen stand-in, so the back control has somewhere to go.</summary>
    public const string MapStandIn = "Main";

    /// <summary>A folder with <paramref name="locationsXml"/> and the shipped models, pictures and sounds it names.</summary>
    public static string ContentFolder(string locationsXml)
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-ar-").FullName;
        foreach (var sub in new[] { "TargetPrefabs", "Props", "DecorationPrefabs", "Sounds", "Captions" })
        {
            var source = Path.Combine(Repository.Resources, sub);
            var target = Directory.CreateDirectory(Path.Combine(folder, sub)).FullName;
            foreach (var file in Directory.GetFiles(source)) File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
        File.WriteAllText(Path.Combine(folder, "locations.xml"), locationsXml);
        return folder;
    }

    /// <summary>One area around (lat, lng) with a static spirit at the given offset in metres (north, east).</summary>
    public static string OneArea(double north, double east, float captureRange = 30, float visibleRange = 60, string occlusions = "",
        string decorations = "", string type = "static", string extraPoints = "", float speed = 0) =>
        $"""
        <Locations>
          <Location id="7" title="Test Yard" thumb="t.png" intro="Intro_marketsquare">
            <polygon>{Pt(-80, -80)}{Pt(-80, 80)}{Pt(80, 80)}{Pt(80, -80)}</polygon>
            <arlocation type="{type}" model="Wisp1" sound="chime" ghoultype="the Test Wisp" elevation="0.4" capturerange="{captureRange}" visiblerange="{visibleRange}" speed="{speed}">{Pt(north, east)}{extraPoints}</arlocation>
            <decorations>{decorations}</decorations>
            <occlusions>{occlusions}</occlusions>
            <offertext>A free test.</offertext>
          </Location>
        </Locations>
        """;

    public const double Lat = 54.1050, Lng = -2.5600;

    /// <summary>A point element at metres north and east of the test centre.</summary>
    public static string Pt(double north, double east)
    {
        var (lat, lng) = Offset(north, east);
        return FormattableString.Invariant($"<pt lat=\"{lat:0.0000000000}\" lng=\"{lng:0.0000000000}\"/>");
    }

    public static (double Lat, double Lng) Offset(double north, double east)
    {
        var c = new MapCoordinate(Lat, Lng);
        double d = Math.Sqrt(north * north + east * east);
        if (d == 0) return (Lat, Lng);
        double bearing = CoordinateHelpers.NormaliseBearing(Math.Atan2(east, north) * 180 / Math.PI);
        var p = c.PointAtDistanceAndBearing(d / 1000, bearing, DistanceUnit.Kilometres);
        return (p.Latitude, p.Longitude);
    }

    /// <summary>
    /// Opens "Ar" for area <paramref name="areaId"/> through the tester's jump. The tester then stands where
    /// <paramref name="standNorth"/>/<paramref name="standEast"/> say (metres from the test centre), when given.
    /// </summary>
    public static HeadlessHost Open(string folder, string areaId, (double North, double East)? stand = null, HeadlessOptions? options = null,
        Action<HeadlessHost>? beforeOpen = null)
    {
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:9/"));
        LocativeGPS.Instance = null;
        var screens = ArLayout.Register(new ScreenRegistry());
        screens.Add(MapStandIn, (root, _) => root.CreateChild("MapStandIn"));
        var o = options ?? new HeadlessOptions();
        var host = new HeadlessHost(screens, new HeadlessOptions
        {
            ResourcesFolder = folder, Latitude = Lat, Longitude = Lng, ScreenWidth = o.ScreenWidth, ScreenHeight = o.ScreenHeight,
        }).WithPermissions();
        LocationHandle.loadAreas(host);
        var area = LocationHandle.locations!.FindByID(areaId) ?? throw new InvalidOperationException($"no area {areaId}");
        LocationHandle.startTestMode(area, host);
        if (stand is { } s)
        {
            var (lat, lng) = Offset(s.North, s.East);
            LocationHandle.testPosition = new MapCoordinate(lat, lng);
            host.Phone.StandAt(lat, lng);
        }
        beforeOpen?.Invoke(host);
        host.RunUntil(() => host.CurrentScreen?.Name == ArLayout.ScreenName && host.PendingScreen == null, 1, "the AR screen opening");
        host.Step();
        return host;
    }

    public static HuntArea Area => LocationHandle.currentArea!;
    public static TargetObject Capture(HeadlessHost host) => host.Get("Target").GetComponent<TargetObject>()!;
    public static Camera MainCamera(HeadlessHost host) => Camera.Main(host.Screen)!;

    /// <summary>Holds the phone upright, looking at the scene point <paramref name="at"/> (AR frame: x north, y up, z west) from the rig.</summary>
    public static void LookAt(HeadlessHost host, Vector3 at)
    {
        var d = at - new Vector3(0, 1.7f, 0);
        float heading = (float)CoordinateHelpers.NormaliseBearing(Math.Atan2(-d.Z, d.X) * 180 / Math.PI);
        float down = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180 / MathF.PI;
        host.Phone.Attitude = new PhoneAttitude(heading, 90 - down, 0);
    }

    /// <summary>Runs past the safety warning (5 seconds).</summary>
    public static void PastTheWarning(HeadlessHost host) => host.RunUntil(() => !host.IsVisible("SafetyPanel"), 7, "the safety warning ending");
}
