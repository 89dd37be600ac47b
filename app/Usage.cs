/*
 * Holds the help text as a single constant, so showing it needs no settings, service or window.
 * The options are only described here; Program, EmbeddedTileService, MapSetup and other code act
 * on them by key. The text has no interpolation, so a changed key, default or exit code has to be
 * edited here by hand as well. The same goes for the --hash-tester-password option, which repeats
 * TesterPasswordCommand.Option, and for the password length, which that command takes from
 * TesterPassword.RequiredLength.
 */
namespace Wispwatch.App;

/// <summary>The text of --help.</summary>
internal static class Usage
{
    /// <summary>
    /// A raw string literal: the indentation of the closing quotes, 8 spaces, is cut from the start
    /// of each line, and a text line indented less would not compile. An option written 10 spaces
    /// in therefore prints 2 in, and a description's continuation line written 38 in prints 30 in,
    /// under the text above it. Quotes and backslashes need no escaping, and no line break follows
    /// the last line. A colon in a key marks a configuration section: --Tiles:CacheMegabytes 64
    /// reaches the tile service as CacheMegabytes of the "Tiles" section, and its environment form
    /// is WISPWATCH_Tiles__CacheMegabytes.
    /// </summary>
    public const string Text = """
        Wispwatch — the game in a window that stands for a phone, with a phone simulator beside it.

        Usage: Wispwatch [--Key value]...

        Settings (command line --Key value, environment WISPWATCH_Key with __ for ':', or appsettings.json beside the program):
          --Script FILE               run a scenario frame by frame, then quit (exit code 1 when it fails)
          --Out DIR                   where a scenario writes screenshots, dumps and its log (default: out)
          --FirstScreen NAME          the screen to open (default: HomeScreen, under the launch gate; Models shows the shipped
                                      spirits, figures and decorations)
          --Window:Width N            phone screen width in pixels (default 540)
          --Window:Height N           phone screen height in pixels (default 960)
          --Window:PanelWidth N       simulator panel width; 0 hides it (default 380)
          --Window:PhaseTimes true    show where each frame's time goes in the phone's corner (F3 switches it)
          --Window:DriverThread false keep the OpenGL driver's work on the game's thread (default: on a thread of its own
                                      where the driver offers one)
          --Resources DIR             the named resources (default: assets/Resources found above the program)
          --City FILE                 the city configuration (name, centre, region, map data): where the phone starts, the
                                      map, its tiles, the offline region and the camera's scene (default: the one in
                                      assets/city above the program)
          --Profile NAME              player profile whose settings are used (default: default)
          --SettingsFile FILE         use this settings file instead of the profile's
          --Start:Latitude DEG        where the phone stands at start (default: the city's centre)
          --Start:Longitude DEG
          --Font FILE                 draw text with this TrueType/OpenType font (default: the system's sans-serif)
          --Seed N                    fix the random sources, for repeatable runs
          --GrantPermissions true     start with location and camera permissions granted
          --FreshInstall true         start as a freshly installed app: the profile's settings and the permissions
                                      the phone remembers for the app (granted or refused) are removed first
          --DateService:BaseAddress URL   use this date service instead of starting one inside the app
          --DateService:Clock System|Demo, --DateService:DemoStart 2021-10-23T00:00:00, --DateService:TimeZone ZONE
                                      the embedded date service's clock (default: a demo clock inside the event)
          --Map:BaseAddress URL       use this tile service instead of starting one inside the app
          --Tiles:CacheMegabytes N    the embedded tile service's cache of drawn tiles (default 64)
          --Event:Start 2021-10-25T00:00:00, --Event:End 2021-11-01T12:00:00
                                      the event window, in the date service's clock
          --Tester:PasswordHash HASH  the testers' password hash (default: the demo password's)

        Wispwatch --hash-tester-password
                                      reads an 8-character testers' password from standard input (without echo at a
                                      terminal) and prints its hash for Tester:PasswordHash

        In the window: the mouse is the finger, the wheel pinches, the keyboard types into the focused input; with no input
        focused the arrow keys or WASD walk (shift runs), Q/E turn and R/F tilt the phone, and a right-button drag on the
        phone screen turns it.
        """;
}
