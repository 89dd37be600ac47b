using Wispwatch.City;
using Wispwatch.Platform.Map.Tests;
using Wispwatch.EndToEnd.Tests.Support;
using Wispwatch.Services.Tiles;
using static Wispwatch.EndToEnd.Tests.Support.DumpQuery;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// Another town for an event, as an organiser brings it: an OpenStreetMap extract of an invented town turned into
/// GeoJSON with GDAL's ogr2ogr, and one city configuration given with --City. The tile service draws its streets with
/// their names, the region builder stores every tile of its region, and the game starts the phone in the town, shows its
/// map, keeps its offline region under its name without downloading it again at the next start, and films its
/// buildings with the simulated camera. Pictures are kept under .out/screenshots (town-*).
/// </summary>
public class OtherTownTests
{
    private static readonly string FirstStart = FormattableString.Invariant($"""
        wait 1.5
        dump home
        stand {InventedTown.ShopsLatitude} {InventedTown.ShopsLongitude}
        turn 0 90 0
        tap Offers
        wait-for-camera 60
        wait 0.5
        screenshot camera
        key escape
        wait 0.5
        tap StartHunt
        wait 0.2
        dump loading
        screenshot loading
        wait 10
        screenshot map
        dump map
        quit
        """);

    private const string NextStart = """
        wait 3
        dump home
        quit
        """;

    [WindowAndProgramsFact("ogr2ogr", "gdal-bin", "tesseract", "tesseract-ocr", "convert", "imagemagick", "sqlite3", "sqlite3")]
    public void A_town_from_an_OpenStreetMap_extract_is_drawn_stored_played_and_filmed()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-town-").FullName;
        var shots = Path.Combine(RepoPaths.Root, ".out", "screenshots");
        Directory.CreateDirectory(shots);
        var config = InventedTown.Write(folder);

        var city = CityModel.Read(config);
        Assert.Equal(["Church Walk", "High Street", "Mill Lane", "Station Road"], city.Streets.Select(s => s.Name).Order());
        Assert.Equal(8, city.Buildings.Count);
        Assert.Contains(city.Waters, w => w.Name == "Elm Pond");
        Assert.Contains(city.Areas, a => a.Name == "Elm Green" && a.Kind == AreaKind.Park);
        Assert.Equal("1 feature of unknown kind: amenity=parking (1)", city.UnknownKindsReport);

        // The tile of level 17 over the crossing of High Street and Mill Lane, read as a person would.
        var service = TileServiceHost.StartAsync(new TileServiceOptions { Urls = TileServiceOptions.FreeLoopbackUrls, CityConfigPath = config })
            .GetAwaiter().GetResult();
        try
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            var tile = Path.Combine(shots, "town-tile.png");
            File.WriteAllBytes(tile, http.GetByteArrayAsync("wispwatch/17/65077/43442.png").GetAwaiter().GetResult());
            var large = Path.Combine(folder, "tile-large.png");
            Assert.Equal(0, PeerProgram.Run("convert", tile, "-resize", "300%", large).ExitCode);
            var (_, read) = PeerProgram.Run("tesseract", large, "-", "--psm", "11");
            Assert.Contains("High Street", read);
            var tilesets = http.GetStringAsync("tilesets").GetAwaiter().GetResult();
            Assert.Contains("© Wispwatch · map of Elmbury · © OpenStreetMap contributors", tilesets);
        }
        finally
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        // The region builder, with its own tile service drawing the town.
        var built = Path.Combine(folder, "regions");
        var (code, output) = PeerProgram.Run("dotnet",
            Path.Combine(RepoPaths.Root, "tools", "regionbuilder", "bin", RepoPaths.Configuration, "net10.0", "regionbuilder.dll"), built, "--City", config);
        Assert.True(code == 0, output);
        Assert.StartsWith($"regionbuilder: the city of Elmbury ({config})", output);
        var stored = new[] { "terrain", "wispwatch", "streets" }
            .Sum(set => int.Parse(Sqlite3Shell.Query(Path.Combine(built, "Elmbury", set + ".mbtiles"), "SELECT COUNT(*) FROM tiles;")));
        Assert.Contains($"{stored} tiles downloaded, 0 failed", output);
        Assert.Contains($"100% {stored}/{stored} tiles", output);

        var settingsFile = Path.Combine(folder, "profile", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settingsFile)!);
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org", "IntroPlayed": 1 }""");
        string[] arguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--City", config, "--SettingsFile", settingsFile];
        using (var run = AppRun.Start(FirstStart, 180, arguments))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            run.Keep("town", "camera", "loading", "map");
            Assert.Contains($"Wispwatch: the city of Elmbury ({config})", run.Output);
            Assert.Contains("Map: downloading the offline region \"Elmbury\"", run.Output);
            Assert.Contains("Map: the download of \"Elmbury\" ended", run.Output);
            Assert.Contains(", 0 failed", run.Output[run.Output.IndexOf("Map: the download of \"Elmbury\" ended", StringComparison.Ordinal)..]);

            using (var home = run.Dump("home"))
            {
                var phone = home.RootElement.GetProperty("phone");
                Assert.Equal(InventedTown.CentreLatitude, phone.GetProperty("latitude").GetDouble(), 6);
                Assert.Equal(InventedTown.CentreLongitude, phone.GetProperty("longitude").GetDouble(), 6);
            }
            using (var loading = run.Dump("loading"))
                Assert.Equal("Loading the map of Elmbury…", TextOf(loading.RootElement, "LoadingText"));
            using (var map = run.Dump("map"))
                Assert.Equal("© Wispwatch · map of Elmbury · © OpenStreetMap contributors", TextOf(map.RootElement, "AttributionText"));

            // Straight ahead stands a four-storey shop: its lit wall fills the band above the street where a town
            // without buildings there shows the night sky.
            var camera = run.Picture("camera");
            int warm = 0, all = 0;
            for (int y = (int)(camera.Height * 0.26); y < camera.Height * 0.46; y++)
                for (int x = (int)(camera.Width * 0.1); x < camera.Width * 0.9; x++)
                {
                    var (r, _, b, _) = camera.GetPixel(x, y);
                    all++;
                    if (r > b + 8) warm++;
                }
            Assert.True(warm > all / 2, $"{warm} of {all} pixels above the street are a building's, not the sky's");
        }

        using (var again = AppRun.Start(NextStart, 120, arguments))
        {
            Assert.True(again.ExitCode == 0, again.Output);
            Assert.DoesNotContain("downloading the offline region", again.Output);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
