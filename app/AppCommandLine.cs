using System.CommandLine;
using System.CommandLine.Help;

namespace Wispwatch.App;

/// <summary>
/// The app's command line, read through the same library as the organisers' tools: every setting a person gives there
/// is declared here, so <c>--help</c> lists them all. The values themselves are read by the configuration (command
/// line over environment over appsettings.json), which also takes any other configuration key (<c>--Map:…</c>,
/// <c>--Tiles:…</c>, <c>--DateService:…</c>) as <c>--Key value</c> or <c>--Key=value</c>.
/// </summary>
internal static class AppCommandLine
{
    /// <summary>The flag that reads a testers' password from standard input and prints its hash.</summary>
    public static readonly Option<bool> HashTesterPassword = new(TesterPasswordCommand.Option)
    {
        Description = "read an 8-character testers' password from standard input (without echo at a terminal) and print its hash for Tester:PasswordHash",
    };

    private static readonly (string Name, string HelpName, string Description)[] Settings =
    [
        ("--City", "FILE", "the city configuration (name, centre, region, map data): where the phone starts, the map, its tiles, the offline region and the camera's scene (default: the one in assets/city above the program)"),
        ("--Resources", "DIR", "the named resources, the event's content (default: assets/Resources found above the program)"),
        ("--Script", "FILE", "run a scenario frame by frame, then quit (exit code 1 when it fails)"),
        ("--Out", "DIR", "where a scenario writes screenshots, dumps and its log (default: out)"),
        ("--FirstScreen", "NAME", "the screen to open (default: HomeScreen, under the launch gate; Models shows the shipped spirits, figures and decorations)"),
        ("--Window:Width", "N", "phone screen width in pixels (default 540)"),
        ("--Window:Height", "N", "phone screen height in pixels (default 960)"),
        ("--Window:PanelWidth", "N", "simulator panel width; 0 hides it (default 380)"),
        ("--Window:PhaseTimes", "true|false", "show where each frame's time goes in the phone's corner (F3 switches it)"),
        ("--Window:DriverThread", "true|false", "keep the OpenGL driver's work on a thread of its own where the driver offers one (default true)"),
        ("--Phone:SleepAfter", "S", "seconds without a touch before the phone's screen dims and sleeps; 0 never (default 30)"),
        ("--Phone:Network", "true|false", "whether the phone has a network when the game starts, as if switched off before launch (default true)"),
        ("--Profile", "NAME", "player profile whose settings are used (default: default)"),
        ("--SettingsFile", "FILE", "use this settings file instead of the profile's"),
        ("--Start:Latitude", "DEG", "where the phone stands at start (default: the city's centre)"),
        ("--Start:Longitude", "DEG", "where the phone stands at start (default: the city's centre)"),
        ("--Font", "FILE", "draw text with this TrueType/OpenType font (default: the system's sans-serif)"),
        ("--Seed", "N", "fix the random sources, for repeatable runs"),
        ("--GrantPermissions", "true|false", "start with location and camera permissions granted"),
        ("--FreshInstall", "true|false", "start as a freshly installed app: the profile's settings and the permissions the phone remembers are removed first"),
        ("--DateService:BaseAddress", "URL", "use this date service instead of starting one inside the app"),
        ("--DateService:Clock", "System|Demo", "the embedded date service's clock (default: a demo clock inside the event)"),
        ("--DateService:DemoStart", "TIME", "where the demo clock starts, e.g. 2021-10-23T00:00:00"),
        ("--DateService:TimeZone", "ZONE", "the system clock's zone, e.g. Europe/London"),
        ("--Map:BaseAddress", "URL", "use this tile service instead of starting one inside the app"),
        ("--Map:RegionFolders", "DIR;DIR", "folders of prebuilt offline regions to take in at start"),
        ("--Map:Pitch", "DEG", "how far the map screen's map leans back, 0 (a plan) to 60 (default 45)"),
        ("--Tiles:CacheMegabytes", "N", "the embedded tile service's cache of drawn tiles (default 64)"),
        ("--Event:Start", "TIME", "the event window's start, in the date service's clock, e.g. 2021-10-25T00:00:00"),
        ("--Event:End", "TIME", "the event window's end, e.g. 2021-11-01T12:00:00"),
        ("--Tester:PasswordHash", "HASH", "the testers' password hash (default: the demo password's)"),
        ("--Offers:CodeKey", "BASE64", "the 24-byte key of the sponsors' QR codes and offer codes"),
    ];

    /// <summary>What --help says after the options.</summary>
    public const string WindowKeys = """
        Any other configuration key works as --Key value too (e.g. --Map:Region:MaxZoom 17), as does the environment
        (WISPWATCH_Key, __ for ':') and appsettings.json beside the program.

        In the window: the mouse is the finger, the wheel pinches, the keyboard types into the focused input; with no input
        focused the arrow keys or WASD walk (shift runs), Q/E turn and R/F tilt the phone, and a right-button drag on the
        phone screen turns it.
        """;

    /// <summary>The command: every setting above (each may be given more than once; the last counts), and the hash flag.</summary>
    public static RootCommand Command()
    {
        var command = new RootCommand("Wispwatch: the game in a window that stands for a phone, with a phone simulator beside it.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        foreach (var (name, helpName, description) in Settings)
        {
            Option<string[]> option = name == "--Resources" ? new(name, "--resources") : new(name);
            option.Description = description;
            option.HelpName = helpName;
            option.Arity = ArgumentArity.OneOrMore;
            command.Add(option);
        }
        command.Add(HashTesterPassword);
        return command;
    }

    /// <summary>
    /// Parses the command line: on --help writes the help and answers 0, on a setting without its value writes why and
    /// answers 2, otherwise answers null and the parse (whose values the configuration reads again).
    /// </summary>
    public static int? Check(string[] args, TextWriter output, TextWriter errors, out ParseResult parse)
    {
        parse = Command().Parse(args);
        if (parse.Action is HelpAction)
        {
            parse.Invoke(new InvocationConfiguration { Output = output, Error = errors });
            output.WriteLine(WindowKeys);
            return 0;
        }
        if (parse.Errors.Count == 0) return null;
        foreach (var error in parse.Errors) errors.WriteLine($"Wispwatch: {error.Message}");
        errors.WriteLine("(run with --help for the settings)");
        return 2;
    }
}
