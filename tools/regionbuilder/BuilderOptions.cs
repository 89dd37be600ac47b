using System.Globalization;
using Microsoft.Extensions.Configuration;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.Tools.RegionBuilder;

/// <summary>The region builder's command line over the game's configuration (its appsettings.json "Map" section).</summary>
internal sealed class BuilderOptions
{
    public const string Usage = """
        regionbuilder OUT_FOLDER [options]

        Writes an offline region of the map as MBTiles files (one per tileset) into OUT_FOLDER/<region name>/.
        By default: the city's region (name, corners and zooms of the city configuration, the tilesets of the game's
        configuration), from the tile service of Map:BaseAddress, or when none is configured from the game's own, started
        on a loopback port and drawing the city. Options:
          --City FILE               the city configuration (default: the one in assets/city above the program)
          --name NAME               the region's name (default: the city's)
          --sw "LAT, LNG"           south-west corner
          --ne "LAT, LNG"           north-east corner
          --min-zoom Z --max-zoom Z zoom levels, both included
          --kinds ID,ID,...         tilesets (default: terrain,wispwatch,streets)
          --service URL             the tile service's base address
          --config FILE             a configuration file other than the game's appsettings.json
          --Map:KEY VALUE           any map setting, as in the game
        Exit code 0 when every tile is stored, 1 when some failed, 2 for bad options, 130 when stopped (run it again to go on).
        """;

    public required string OutFolder { get; init; }
    public required MapSettings Settings { get; init; }
    public required OfflineRegionRequest Request { get; init; }
    public required string CityFile { get; init; }
    public required CityModel City { get; init; }

    public static BuilderOptions Parse(string[] args)
    {
        string? outFolder = null, cityFile = null, name = null, sw = null, ne = null, minZoom = null, maxZoom = null, kinds = null, service = null, config = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
            switch (a)
            {
                case "--City" or "--city": cityFile = Next(); break;
                case "--name": name = Next(); break;
                case "--sw": sw = Next(); break;
                case "--ne": ne = Next(); break;
                case "--min-zoom": minZoom = Next(); break;
                case "--max-zoom": maxZoom = Next(); break;
                case "--kinds": kinds = Next(); break;
                case "--service": service = Next(); break;
                case "--config": config = Next(); break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) { rest.Add(a); if (!a.Contains('=') && i + 1 < args.Length) rest.Add(args[++i]); }
                    else if (outFolder == null) outFolder = a;
                    else throw new FormatException($"\"{a}\" is one folder too many");
                    break;
            }
        }
        if (outFolder == null) throw new FormatException("the output folder is missing");
        var builder = new ConfigurationBuilder();
        var file = config ?? FindGameSettings();
        if (file != null) builder.AddJsonFile(Path.GetFullPath(file), optional: config == null);
        if (service != null) rest.AddRange(["--Map:BaseAddress", service]);
        builder.AddCommandLine(rest.ToArray());
        CityModel city;
        try
        {
            cityFile = Path.GetFullPath(cityFile ?? CityModel.FindDefaultConfig()
                ?? throw new FormatException($"no city: give --City FILE, or ship one in {CityModel.DefaultFolderRelativePath}"));
            city = CityModel.Open(cityFile);
        }
        catch (CityDataException e)
        {
            throw new FormatException(e.Message, e);
        }
        var bounds = city.Region.Bounds;
        var start = new MapSettings();
        start.UseCity(city.Name, new LatLng(city.CentreLatitude, city.CentreLongitude), new LatLng(bounds.South, bounds.West),
            new LatLng(bounds.North, bounds.East), city.Region.MinZoom, city.Region.MaxZoom, city.AttributionFor);
        var settings = MapConfiguration.Read(builder.Build().GetSection("Map"), start);
        var request = settings.GameRegion.ToRequest();
        if (name != null) request = request with { Name = string.IsNullOrWhiteSpace(name) ? throw new FormatException("--name needs a name") : name };
        if (sw != null) request = request with { SouthWest = Corner(sw, "--sw") };
        if (ne != null) request = request with { NorthEast = Corner(ne, "--ne") };
        if (minZoom != null) request = request with { MinZoom = Zoom(minZoom, "--min-zoom") };
        if (maxZoom != null) request = request with { MaxZoom = Zoom(maxZoom, "--max-zoom") };
        if (request.MaxZoom < request.MinZoom) throw new FormatException($"--max-zoom {request.MaxZoom} is below --min-zoom {request.MinZoom}");
        if (kinds != null) request = request with { Tilesets = kinds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToArray() };
        if (request.Tilesets.Count == 0) throw new FormatException("--kinds names no tileset");
        return new BuilderOptions { OutFolder = outFolder, Settings = settings, Request = request, CityFile = cityFile, City = city };
    }

    private static string? FindGameSettings()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "app", "appsettings.json");
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    private static LatLng Corner(string text, string option) =>
        LatLng.TryParse(text, out var c) && Math.Abs(c.Latitude) <= 85 && Math.Abs(c.Longitude) <= 180 ? c
            : throw new FormatException($"{option} \"{text}\" is not \"latitude, longitude\" in degrees");

    private static int Zoom(string text, string option) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var z) && z is >= 0 and <= 22 ? z
            : throw new FormatException($"{option} \"{text}\" is not a zoom level from 0 to 22");
}
