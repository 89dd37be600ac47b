using System.Globalization;
using Microsoft.Extensions.Configuration;
using Wispwatch.City;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.App;

/// <summary>
/// The app's settings, read from appsettings.json beside the program, then environment variables prefixed WISPWATCH_
/// (a double underscore for a colon, e.g. WISPWATCH_Window__Width), then the command line (--Key value), each overriding
/// the one before.
/// </summary>
internal sealed class AppSettings
{
    private AppSettings(IConfiguration configuration) => Configuration = configuration;

    /// <summary>
    /// The same object From was given, so a value written into it later shows here, while the typed
    /// properties keep what From read.
    /// </summary>
    public IConfiguration Configuration { get; }

    /// <summary>The configured date-service base address, or null to start the service inside the app.</summary>
    public Uri? DateServiceBaseAddress { get; private init; }
    public string FirstScreen { get; private init; } = "";
    public DesktopOptions Desktop { get; private init; } = new();

    /// <summary>The city configuration file of the "City" setting (or the shipped city's when none is given).</summary>
    public string CityFile { get; private init; } = "";

    /// <summary>The city, read once: it places the phone, the map, the offline region, the tiles and the camera's scene.</summary>
    public CityModel City { get; private init; } = null!;

    /// <summary>
    /// A source added later wins: with Window:Width 540 in the file and --Window:Width 720 on the
    /// command line, 720 is read. The file may be absent, but one with malformed JSON makes Build
    /// throw.
    /// </summary>
    public static IConfiguration Read(string[] args) => new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddEnvironmentVariables("WISPWATCH_")
        .AddCommandLine(args)
        .Build();

    /// <summary>Reads and checks the settings.</summary>
    /// <exception cref="AppSettingsException">A setting cannot be used; the message names it.</exception>
    public static AppSettings From(IConfiguration c, string defaultFirstScreen)
    {
        var resources = c["Resources"] ?? FindUp(Path.Combine("assets", "Resources"));
        // A folder named on purpose that is not there is a typo: starting half a game without it would hide that.
        if (c["Resources"] is { } named && !Directory.Exists(named))
            throw new AppSettingsException($"Resources: there is no folder \"{named}\" (the event's content: locations.xml and the rest)");
        var (cityFile, city) = OpenCity(c);
        Uri? dateAddress = null;
        if (c["DateService:BaseAddress"] is { Length: > 0 } addr)
        {
            if (!Uri.TryCreate(addr, UriKind.Absolute, out dateAddress) || (dateAddress.Scheme != Uri.UriSchemeHttp && dateAddress.Scheme != Uri.UriSchemeHttps))
                throw new AppSettingsException($"DateService:BaseAddress \"{addr}\" is not an http or https address");
        }
        var (startLatitude, startLongitude) = StartPosition(c, city);
        var script = c["Script"];
        if (script != null && !File.Exists(script)) throw new AppSettingsException($"--script: no scenario file \"{script}\"");
        return new AppSettings(c)
        {
            DateServiceBaseAddress = dateAddress,
            CityFile = cityFile,
            City = city,
            FirstScreen = c["FirstScreen"] ?? defaultFirstScreen,
            Desktop = new DesktopOptions
            {
                PhoneWidth = Int(c, "Window:Width", 540, 180, 4000),
                PhoneHeight = Int(c, "Window:Height", 960, 320, 8000),
                PanelWidth = Int(c, "Window:PanelWidth", 380, 0, 2000),
                ResourcesFolder = resources,
                CityMapFile = cityFile,
                Profile = c["Profile"] is { Length: > 0 } p ? CheckProfile(p) : "default",
                SettingsFile = c["SettingsFile"],
                StartLatitude = startLatitude,
                StartLongitude = startLongitude,
                RandomSeed = c["Seed"] is { } s ? Int(c, "Seed", 0, int.MinValue, int.MaxValue) : null,
                ScriptFile = script,
                OutputFolder = c["Out"] ?? "out",
                GrantPermissionsAtStart = Bool(c, "GrantPermissions", false),
                FreshInstall = Bool(c, "FreshInstall", false),
                ShowPhaseTimes = Bool(c, "Window:PhaseTimes", false),
                DriverThread = Bool(c, "Window:DriverThread", true),
                SleepAfterSeconds = Double(c, "Phone:SleepAfter", 30, 0, 86400),
                NetworkAtStart = Bool(c, "Phone:Network", true),
                FontFile = c["Font"] is { Length: > 0 } font ? CheckFont(font) : null,
                LogEcho = Console.Out,
            },
        };
    }

    /// <summary>The city of "City" (the older "CityMap" still names it), else the one shipped in assets/city above the program.</summary>
    private static (string File, CityModel City) OpenCity(IConfiguration c)
    {
        try
        {
            var file = c["City"] is { Length: > 0 } named ? named
                : c["CityMap"] is { Length: > 0 } older ? older
                : CityModel.FindDefaultConfig(AppContext.BaseDirectory)
                  ?? throw new AppSettingsException($"no city: give --City FILE (a city configuration), or ship one in {CityModel.DefaultFolderRelativePath}");
            file = Path.GetFullPath(file);
            return (file, CityModel.Open(file));
        }
        catch (CityDataException e)
        {
            throw new AppSettingsException($"City: {e.Message}");
        }
    }

    /// <summary>Start:Latitude and Start:Longitude where given; the city's centre for whichever is not.</summary>
    private static (double Latitude, double Longitude) StartPosition(IConfiguration c, CityModel city) =>
        (Double(c, "Start:Latitude", city.CentreLatitude, -90, 90), Double(c, "Start:Longitude", city.CentreLongitude, -180, 180));

    private static string CheckFont(string path) =>
        File.Exists(path) ? path : throw new AppSettingsException($"Font: no font file \"{path}\"");

    /// <summary>
    /// Length 64 still passes. All is true for an empty string, but From replaces that with
    /// "default" before calling.
    /// </summary>
    private static string CheckProfile(string p) =>
        p.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_') && p.Length <= 64
            ? p
            : throw new AppSettingsException($"Profile \"{p}\" must be letters, digits, '-' or '_' (it names a file)");

    private static int Int(IConfiguration c, string key, int fallback, int min, int max)
    {
        // Both limits are inclusive: for Window:Width 180 passes and 179 throws. An empty value is
        // not absent, so it throws too. The fallback is returned without a range check.
        var v = c[key];
        if (v == null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i < min || i > max)
            throw new AppSettingsException($"{key} \"{v}\" must be a whole number from {min} to {max}");
        return i;
    }

    private static double Double(IConfiguration c, string key, double fallback, double min, double max)
    {
        var v = c[key];
        if (v == null) return fallback;
        // Written as a negated "inside" test because "NaN" parses and fails every comparison; d <
        // min || d > max would let it through. NumberStyles.Float allows no thousands separator,
        // so "51,5" is refused instead of becoming 515.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d >= min && d <= max))
            throw new AppSettingsException($"{key} \"{v}\" must be a number from {min} to {max} (a dot for decimals)");
        return d;
    }

    private static bool Bool(IConfiguration c, string key, bool fallback)
    {
        var v = c[key];
        if (v == null) return fallback;
        // TryParse ignores case, so "True" works, but "1" and "yes" throw.
        return bool.TryParse(v, out var b) ? b : throw new AppSettingsException($"{key} \"{v}\" must be true or false");
    }

    /// <summary>The first existing path with this relative name in the current folder, the program's folder, or above either.</summary>
    private static string? FindUp(string relative, bool file = false)
    {
        // The current folder and all its parents are tried before the program's folder, so a match
        // high above the current folder beats one right beside the program. Parent is null at the
        // root, which ends each climb.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, relative);
                if (file ? File.Exists(candidate) : Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
