/*
 * Turns layered configuration into the typed values the app starts with. Read merges the sources
 * into one IConfiguration; From then takes each key from it, through small helpers that parse,
 * check ranges or search the disk. An absent key gets a fallback, while a value refused by a check
 * ends From with an AppSettingsException at the first one met, so callers get either a complete
 * object or none.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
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
        // Only an absent key starts the search, which can end in null; a given path is passed on
        // as it stands.
        var resources = c["Resources"] ?? FindUp(Path.Combine("assets", "Resources"));
        var city = c["CityMap"] ?? FindUp(Path.Combine("assets", "city", "quillmoor.json"), file: true);
        Uri? dateAddress = null;
        if (c["DateService:BaseAddress"] is { Length: > 0 } addr)
        {
            if (!Uri.TryCreate(addr, UriKind.Absolute, out dateAddress) || (dateAddress.Scheme != Uri.UriSchemeHttp && dateAddress.Scheme != Uri.UriSchemeHttps))
                throw new AppSettingsException($"DateService:BaseAddress \"{addr}\" is not an http or https address");
        }
        var (startLatitude, startLongitude) = StartPosition(c);
        var script = c["Script"];
        // An empty value counts as given and is refused here, unlike an empty Profile, Font or
        // DateService:BaseAddress, which counts as unset.
        if (script != null && !File.Exists(script)) throw new AppSettingsException($"--script: no scenario file \"{script}\"");
        return new AppSettings(c)
        {
            DateServiceBaseAddress = dateAddress,
            FirstScreen = c["FirstScreen"] ?? defaultFirstScreen,
            Desktop = new DesktopOptions
            {
                PhoneWidth = Int(c, "Window:Width", 540, 180, 4000),
                PhoneHeight = Int(c, "Window:Height", 960, 320, 8000),
                PanelWidth = Int(c, "Window:PanelWidth", 380, 0, 2000),
                ResourcesFolder = resources,
                CityMapFile = city,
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
                FontFile = c["Font"] is { Length: > 0 } font ? CheckFont(font) : null,
                LogEcho = Console.Out,
            },
        };
    }

    /// <summary>Start:Latitude and Start:Longitude where given; the city's centre for whichever is not.</summary>
    private static (double Latitude, double Longitude) StartPosition(IConfiguration c)
    {
        // With both keys given no city file is needed, and the fallback 0 is never reached.
        if (c["Start:Latitude"] != null && c["Start:Longitude"] != null)
            return (Double(c, "Start:Latitude", 0, -90, 90), Double(c, "Start:Longitude", 0, -180, 180));
        var file = FindUp(CityCentre.RelativePath, file: true)
            ?? throw new AppSettingsException($"no city configuration ({CityCentre.RelativePath}) above the program to start the phone at; give Start:Latitude and Start:Longitude");
        var centre = CityCentre.Read(file);
        // Each coordinate falls back on its own: Start:Latitude 10 alone gives latitude 10 and the
        // centre's longitude.
        return (Double(c, "Start:Latitude", centre.Latitude, -90, 90), Double(c, "Start:Longitude", centre.Longitude, -180, 180));
    }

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
