using System.Globalization;
using System.Text;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// A small hunt laid out in metres east and north of one point, written as content into a resources folder of its
/// own (with the few shipped models and sounds the map screen plays), and a headless host on its map screen.
/// <list type="bullet">
/// <item>"alpha": 0..100 m east × 0..100 m north, static spirit at its middle; "beta": 80..200 east, overlapping alpha
/// by 20 m, moving spirit; "gamma" far to the west.</item>
/// <item>Sound areas "bells" 0..100 east × 200..300 north and "river" 100..200 east beside it.</item>
/// <item>Businesses "near" 80 m south of alpha (with a link), "far" 150 m south of it (without one).</item>
/// </list>
/// </summary>
public sealed class HuntFixture : IDisposable
{
    public const double OriginLatitude = 54.1050;
    public const double OriginLongitude = -2.5600;
    private const double MetresPerDegree = 6371000 * Math.PI / 180;

    public string Folder { get; } = TestFolders.Fresh();

    public HuntFixture(string? locations = null, string? businesses = null, string? mapDecorations = null)
    {
        Write("locations.xml", locations ?? DefaultLocations());
        Write("businesses.xml", businesses ?? DefaultBusinesses());
        Write("soundtriggers.xml", $"""
            <SoundTriggers>
              <Location id="bells" sound="ChurchBells">{Square(0, 200, 100, 300)}</Location>
              <Location id="river" sound="RiverWhispers">{Square(100, 200, 200, 300)}</Location>
            </SoundTriggers>
            """);
        Write("mapdecorations.xml", mapDecorations ?? $"""
            <File><MapDecorations id="deco" title="d">{Square(-500, -500, 500, 500)}<decorations>
              <decoration type="static" model="Owl" sound="none" ghoultype="sign" elevation="0" capturerange="50" visiblerange="50" direction="90" speed="0" facing="180" fallbackradius="20" scale="8">{Pt(10, 10)}</decoration>
              <decoration type="polygon" model="Bat" sound="none" ghoultype="bat" elevation="0" capturerange="50" visiblerange="50" direction="90" speed="8" facing="0" fallbackradius="20" scale="10">{Pt(0, 0)}{Pt(100, 0)}{Pt(100, 100)}</decoration>
            </decorations></MapDecorations></File>
            """);
        foreach (var file in new[]
        {
            "TargetPrefabs/Wisp1.glb", "Props/Bottle.glb", "players/Boy1.glb", "players/Girl1.glb",
            "DecorationPrefabs/Owl.glb", "DecorationPrefabs/Bat.glb",
            "Sounds/Beep.wav", "Sounds/Ambiance.wav", "Sounds/ChurchBells.wav", "Sounds/RiverWhispers.wav",
            "Sounds/IntroVoice.wav", "Sounds/Intro_marketsquare.wav", "Sounds/chime.wav",
            "Captions/IntroVoice.txt", "Captions/Intro_marketsquare.txt", "Thumbnails/marketsquare.png", "Logos/corvidcoffee.png",
        })
        {
            var target = Path.Combine(Folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(Repository.Resources, file), target);
        }
    }

    public static string DefaultLocations() => $"""
        <Locations>
          <Location id="alpha" title="Alpha Yard" thumb="marketsquare.png" intro="Intro_marketsquare">{Square(0, 0, 100, 100)}
            <arlocation type="static" model="Wisp1" sound="chime" ghoultype="the Alpha Wisp" elevation="0.4" capturerange="35" visiblerange="70" direction="90" speed="0" facing="-1" fallbackradius="20" scale="1">{Pt(50, 50)}</arlocation>
            <offertext>a free biscuit.</offertext>
          </Location>
          <Location id="beta" title="Beta Lane" thumb="marketsquare.png">{Square(80, 0, 200, 100)}
            <arlocation type="polygon" model="Wisp1" sound="none" ghoultype="the Beta Wisp" elevation="0.4" capturerange="35" visiblerange="70" direction="90" speed="1.5" facing="-1" fallbackradius="20" scale="1">{Pt(130, 40)}{Pt(170, 40)}{Pt(170, 60)}{Pt(130, 60)}</arlocation>
            <offertext>a free cake.</offertext>
          </Location>
          <Location id="gamma" title="Gamma Green" thumb="marketsquare.png">{Square(-900, 0, -800, 100)}
            <arlocation type="static" model="Wisp1" sound="none" ghoultype="the Gamma Wisp" elevation="0.4" capturerange="35" visiblerange="70" direction="90" speed="0" facing="-1" fallbackradius="20" scale="1">{Pt(-850, 50)}</arlocation>
          </Location>
        </Locations>
        """;

    public static string DefaultBusinesses() => $"""
        <Businesses>
          <Location id="near" title="Near Cafe" thumb="corvidcoffee" description="Hot drinks." link="https://example.org/near">{BusinessSquare(45, -85, 55, -80)}</Location>
          <Location id="far" title="Far Shop" thumb="corvidcoffee" description="Sweets.">{BusinessSquare(45, -155, 55, -150)}</Location>
        </Businesses>
        """;

    /// <summary>The coordinate <paramref name="east"/> and <paramref name="north"/> metres from the origin.</summary>
    public static (double Latitude, double Longitude) At(double east, double north) =>
        (OriginLatitude + north / MetresPerDegree,
         OriginLongitude + east / (MetresPerDegree * Math.Cos(OriginLatitude * Math.PI / 180)));

    public static string Pt(double east, double north)
    {
        var (lat, lng) = At(east, north);
        return string.Create(CultureInfo.InvariantCulture, $"<pt lat=\"{lat:0.0000000}\" lng=\"{lng:0.0000000}\"/>");
    }

    public static string Square(double west, double south, double east, double north) =>
        "<polygon>" + Pt(west, south) + Pt(east, south) + Pt(east, north) + Pt(west, north) + "</polygon>";

    /// <summary>A business's square: its points are read by position, the longitude first.</summary>
    public static string BusinessSquare(double west, double south, double east, double north) =>
        "<polygon>" + LngFirst(west, south) + LngFirst(east, south) + LngFirst(east, north) + LngFirst(west, north) + "</polygon>";

    private static string LngFirst(double east, double north)
    {
        var (lat, lng) = At(east, north);
        return string.Create(CultureInfo.InvariantCulture, $"<pt lng=\"{lng:0.0000000}\" lat=\"{lat:0.0000000}\"/>");
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(Folder, name), text, Encoding.UTF8);

    /// <summary>
    /// A host on the map screen, the phone standing <paramref name="east"/>/<paramref name="north"/> metres from the
    /// origin. AR is off unless <paramref name="arOn"/> (camera granted, "DisableAR" absent); the spoken introduction
    /// counts as played unless <paramref name="freshInstall"/>.
    /// </summary>
    public HeadlessHost Open(double east = -400, double north = -400, bool arOn = false, bool freshInstall = false,
        Action<HeadlessHost>? before = null, HeadlessOptions? options = null, bool withMap = true)
    {
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:9/"));
        var screens = MapScreenLayout.Register(new ScreenRegistry());
        screens.Add("HomeScreen", (root, _) => root.CreateChild("HomeStandIn"));
        screens.Add("Ar", (root, _) => root.CreateChild("ArStandIn"));
        var (lat, lng) = At(east, north);
        var host = new HeadlessHost(screens, new HeadlessOptions
        {
            ResourcesFolder = Folder, Latitude = lat, Longitude = lng,
            ScreenWidth = options?.ScreenWidth ?? 540, ScreenHeight = options?.ScreenHeight ?? 960,
            DataFolder = options?.DataFolder, FrameSeconds = options?.FrameSeconds ?? 1f / 60f,
        });
        host.Phone.Permissions.Set(PermissionNames.FineLocation, true);
        host.Phone.Permissions.Set(PermissionNames.Camera, true);
        CameraPermission._isAuthorized = arOn ? PermissionStates.AUTHORIZED : PermissionStates.NOT_AUTHORIZED;
        if (!arOn) host.SettingsStore.SetInt("DisableAR", 1);
        if (!freshInstall) host.SettingsStore.SetInt("IntroPlayed", 1);
        // The real map, without a tile service: it shows no tiles, so the screen carries on after its loading time-out.
        if (withMap) TileMapService.Install(host, CityMapSettings.For(), host.DataFolder);
        before?.Invoke(host);
        host.Open(MapScreenLayout.ScreenName);
        return host;
    }

    public static void StandAt(HeadlessHost host, double east, double north)
    {
        var (lat, lng) = At(east, north);
        host.Phone.StandAt(lat, lng);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
