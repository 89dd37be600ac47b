/*
 * Builds the checked input of a region build from the command line, the game's settings file and a
 * city file. Command declares the options, and From turns its parse result into a BuilderOptions.
 * From layers the values: the city gives the starting map settings, the configuration is read with
 * those as its start, and the single options then replace parts of the resulting request. Values
 * it rejects itself are reported as a FormatException whose message is meant for the user.
 */
using System.CommandLine;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.Tools.RegionBuilder;

/// <summary>The region builder's command line over the game's configuration (its appsettings.json "Map" section).</summary>
internal sealed class BuilderOptions
{
    private static readonly Argument<string> Out = new("OUT_FOLDER") { Description = "where OUT_FOLDER/<region name>/<tileset>.mbtiles are written" };
    private static readonly Option<string?> CityFileOption = ToolCommandLine.CityOption("the city configuration (default: the one in assets/city above the program)");
    private static readonly Option<string?> Name = new("--name") { Description = "the region's name (default: the city's)", HelpName = "NAME" };
    private static readonly Option<string?> SouthWest = new("--sw") { Description = "south-west corner, \"LAT, LNG\" in degrees (default: the city's)", HelpName = "LAT, LNG" };
    private static readonly Option<string?> NorthEast = new("--ne") { Description = "north-east corner (default: the city's)", HelpName = "LAT, LNG" };
    /// <summary>
    /// Taken as text, like the corners, so that the helper that parses it can name the option in
    /// its error.
    /// </summary>
    private static readonly Option<string?> MinZoom = new("--min-zoom") { Description = "the lowest zoom level, 0 to 22 (default: the city's)", HelpName = "Z" };
    private static readonly Option<string?> MaxZoom = new("--max-zoom") { Description = "the highest zoom level, both included (default: the city's)", HelpName = "Z" };
    private static readonly Option<string?> Kinds = new("--kinds") { Description = "the tilesets (default: terrain,wispwatch,streets)", HelpName = "ID,ID,..." };
    private static readonly Option<string?> Service = new("--service") { Description = "the tile service's base address (default: Map:BaseAddress, else the game's own drawing the city)", HelpName = "URL" };
    private static readonly Option<string?> Config = new("--config") { Description = "a configuration file other than the game's app/appsettings.json", HelpName = "FILE" };

    /// <summary>
    /// The command line. Besides the options listed, any map setting of the game may follow as <c>--Map:KEY VALUE</c>.
    /// Exit code 0 when every tile is stored, 1 when some failed, 2 for bad options, 130 when stopped (run it again to go on).
    /// </summary>
    public static RootCommand Command()
    {
        var command = new RootCommand("""
            Writes an offline region of the map as MBTiles files (one per tileset) into OUT_FOLDER/<region name>/: by default
            the city's region (its name, corners and zooms) with the tilesets of the game's configuration. Any map setting
            of the game may also be given as --Map:KEY VALUE. Exit code 0 when every tile is stored, 1 when some failed,
            2 for bad options, 130 when stopped (run it again to go on).
            """)
        {
            Out, CityFileOption, Name, SouthWest, NorthEast, MinZoom, MaxZoom, Kinds, Service, Config,
        };
        // Lets --Map:KEY tokens through the parser, which does not know them. MapSettingTokens
        // must then look at the unmatched tokens, or a mistyped option would pass unnoticed.
        command.TreatUnmatchedTokensAsErrors = false;
        return command;
    }

    public required string OutFolder { get; init; }
    public required MapSettings Settings { get; init; }
    public required OfflineRegionRequest Request { get; init; }
    public required string CityFile { get; init; }
    public required CityModel City { get; init; }

    /// <summary>The options of a parse of <see cref="Command"/>.</summary>
    /// <exception cref="FormatException">A value cannot be used; the message names the option.</exception>
    public static BuilderOptions From(ParseResult parse)
    {
        string? outFolder = parse.GetValue(Out), cityFile = parse.GetValue(CityFileOption), name = parse.GetValue(Name),
            sw = parse.GetValue(SouthWest), ne = parse.GetValue(NorthEast), minZoom = parse.GetValue(MinZoom), maxZoom = parse.GetValue(MaxZoom),
            kinds = parse.GetValue(Kinds), service = parse.GetValue(Service), config = parse.GetValue(Config);
        var rest = MapSettingTokens(parse.UnmatchedTokens);
        if (outFolder == null) throw new FormatException("the output folder is missing");
        var builder = new ConfigurationBuilder();
        var file = config ?? FindGameSettings();
        // A file named with --config has to exist, or building the configuration fails; the game's
        // own file may be absent, and then only the command line supplies settings.
        if (file != null) builder.AddJsonFile(Path.GetFullPath(file), optional: config == null);
        // Appended after the user's own --Map: tokens, and the last value of a key wins, so
        // --service beats a --Map:BaseAddress given beside it. The command line as a whole is
        // added after the JSON file and overrides it.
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
            // Rethrown as the documented exception type, so a caller handles a bad city file like
            // any other bad option; the first exception is kept as the inner one.
            throw new FormatException(e.Message, e);
        }
        var bounds = city.Region.Bounds;
        var start = new MapSettings();
        // Without these starting values there would be no city name, corners or zooms to fall back
        // on when neither the configuration nor an option gives them.
        start.UseCity(city.Name, new LatLng(city.CentreLatitude, city.CentreLongitude), new LatLng(bounds.South, bounds.West),
            new LatLng(bounds.North, bounds.East), city.Region.MinZoom, city.Region.MaxZoom, city.AttributionFor);
        var settings = MapConfiguration.Read(builder.Build().GetSection("Map"), start);
        var request = settings.GameRegion.ToRequest();
        // Each "with" makes a changed copy, so an option replaces only its own part of the request
        // and settings.GameRegion is not written to here.
        if (name != null) request = request with { Name = string.IsNullOrWhiteSpace(name) ? throw new FormatException("--name needs a name") : name };
        if (sw != null) request = request with { SouthWest = Corner(sw, "--sw") };
        if (ne != null) request = request with { NorthEast = Corner(ne, "--ne") };
        if (minZoom != null) request = request with { MinZoom = Zoom(minZoom, "--min-zoom") };
        if (maxZoom != null) request = request with { MaxZoom = Zoom(maxZoom, "--max-zoom") };
        // Compared only after both limits are settled, because one option can clash with a value
        // it did not set: --min-zoom 15 against a region whose highest zoom is 14 is refused.
        // Equal limits pass and give a single level.
        if (request.MaxZoom < request.MinZoom) throw new FormatException($"--max-zoom {request.MaxZoom} is below --min-zoom {request.MinZoom}");
        // Blank entries and repeats are dropped, so "terrain, ,streets,terrain" gives terrain and
        // streets. The comparison is case-sensitive. A value such as "," leaves nothing and is
        // refused by the next check.
        if (kinds != null) request = request with { Tilesets = kinds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToArray() };
        if (request.Tilesets.Count == 0) throw new FormatException("--kinds names no tileset");
        return new BuilderOptions { OutFolder = outFolder, Settings = settings, Request = request, CityFile = cityFile, City = city };
    }

    // Only the game's map settings may stand beside the options; anything else is a mistyped option.
    private static List<string> MapSettingTokens(IReadOnlyList<string> tokens)
    {
        var rest = new List<string>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            // The prefix must match in case too: "--map:KEY" is refused.
            if (!t.StartsWith("--Map:", StringComparison.Ordinal))
                throw new FormatException($"\"{t}\" is not an option of the region builder (nor a --Map: setting)");
            rest.Add(t);
            // Both forms are accepted. "--Map:KEY=VALUE" is complete in one token, while
            // "--Map:KEY" takes the next token as its value whatever it looks like; moving the
            // index past it keeps that value from being tested as an option.
            if (!t.Contains('='))
            {
                if (i + 1 >= tokens.Count) throw new FormatException($"{t} needs a value");
                rest.Add(tokens[++i]);
            }
        }
        return rest;
    }

    private static string? FindGameSettings()
    {
        // Climbs from the program's folder to the root first and only then from the current
        // folder, so the nearest file above the program wins. Null means neither climb found one.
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

    /// <summary>
    /// The limits themselves are allowed, so a latitude of 85 passes and 85.1 is refused, as is
    /// text that does not parse.
    /// </summary>
    private static LatLng Corner(string text, string option) =>
        LatLng.TryParse(text, out var c) && Math.Abs(c.Latitude) <= 85 && Math.Abs(c.Longitude) <= 180 ? c
            : throw new FormatException($"{option} \"{text}\" is not \"latitude, longitude\" in degrees");

    /// <summary>
    /// Parsed independently of the machine's culture. "22" passes, "23" and "-1" parse but fall
    /// outside the range, and "14.5" is no whole number; the last three give the same error.
    /// </summary>
    private static int Zoom(string text, string option) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var z) && z is >= 0 and <= 22 ? z
            : throw new FormatException($"{option} \"{text}\" is not a zoom level from 0 to 22");
}
