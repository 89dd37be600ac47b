using System.Globalization;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// A scenario: one command per line, words separated by spaces, '#' starts a comment line, blank lines are skipped.
/// Numbers use a dot for decimals whatever the machine's language. The whole file is checked before anything runs, so a
/// typo on line 40 is reported before the first tap.
/// <list type="table">
/// <item><term>stand LAT LNG</term><description>put the phone at a place at once</description></item>
/// <item><term>walk-to LAT LNG [SPEED]</term><description>walk there (metres per second, default 1.4) and wait until arrived</description></item>
/// <item><term>turn HEADING [TILT [ROLL]]</term><description>hold the phone: degrees from north; tilt 0 flat … 90 upright (default 90)</description></item>
/// <item><term>pose upright-north | flat-north</term><description>the simulator's presets</description></item>
/// <item><term>tap NAME</term><description>touch the centre of the element with that name (or path) and let go</description></item>
/// <item><term>press NAME | press X Y</term><description>put a finger down on the element (a widget's centre, or a 3D object where
/// the main camera shows it) or on a point of the phone screen (pixels from its top left, as in the screenshots)</description></item>
/// <item><term>move NAME [SECONDS] | move X Y [SECONDS]</term><description>glide the finger that is down to the element or point
/// in a straight line over the seconds given (default: at once, in one frame), and wait until it is there</description></item>
/// <item><term>release</term><description>lift the finger where it is</description></item>
/// <item><term>panel-tap NAME</term><description>click the simulator panel's element with that name (e.g. Allow, FlatNorth, NetworkSwitch)</description></item>
/// <item><term>type TEXT</term><description>type the rest of the line into the focused input</description></item>
/// <item><term>key enter | backspace | tab | shift-tab | escape</term><description>press a key</description></item>
/// <item><term>wait SECONDS</term><description>let frames run</description></item>
/// <item><term>wait-for NAME [SECONDS]</term><description>wait until the element is visible (at most the wait limit, else the scenario fails)</description></item>
/// <item><term>wait-for-gone NAME [SECONDS]</term><description>wait until the element is hidden or gone</description></item>
/// <item><term>wait-for-text NAME TEXT</term><description>wait until the shown element's text (see <see cref="InterfaceQuery.TextOf"/>) contains the rest of the line</description></item>
/// <item><term>wait-for-screen NAME [SECONDS]</term><description>wait until the screen of that name is running</description></item>
/// <item><term>wait-for-setting KEY [VALUE]</term><description>wait until the settings store holds the key (with the rest of the line as its text or number)</description></item>
/// <item><term>wait-for-tiles [SECONDS]</term><description>wait until every map of the screen has drawn all its tiles for what it shows (none left loading)</description></item>
/// <item><term>wait-for-toggle NAME on|off [SECONDS]</term><description>wait until the shown switch is on (or off)</description></item>
/// <item><term>wait-for-camera [SECONDS]</term><description>wait until the camera's picture source is made (a scene or posters made on a worker the first time the camera films show black until then)</description></item>
/// <item><term>wait-limit SECONDS</term><description>from here on, how long a wait-for without its own seconds waits before the scenario fails (default 10)</description></item>
/// <item><term>screen NAME</term><description>load a screen by name</description></item>
/// <item><term>permission allow | deny</term><description>answer the permission prompt that is up</description></item>
/// <item><term>grant PERMISSION on | off</term><description>change a permission on the app's settings page</description></item>
/// <item><term>network on | off</term><description>switch the phone's network</description></item>
/// <item><term>location on | off | fails | works</term><description>the user's location switch, or a GPS that fails to start</description></item>
/// <item><term>sound on | off</term><description>the phone's sound switch: off, nothing the game plays is heard</description></item>
/// <item><term>seek NAME WORD UNTIL HEADING METRES [SECONDS]</term><description>walk as a player with nothing but the screen to go on:
/// from where the phone stands towards HEADING (degrees from north) at walking pace, a step each half second; a quarter turn to the
/// right each time the shown text of NAME changes to one holding WORD (or still holds it 4 s after the last turn), and at the edge of a circle of METRES round the start;
/// until the element UNTIL shows (at most SECONDS, default 120, else the scenario fails)</description></item>
/// <item><term>noise METRES</term><description>GPS noise (0 for exact readings)</description></item>
/// <item><term>disturb X Y Z</term><description>extra magnetic field in the phone frame, microtesla</description></item>
/// <item><term>camera pattern | scene | image FILE | poster AREA [METRES [DEGREES]]</term><description>the camera's picture source, filmed from the next frame on (the next command sees it); a poster is the sponsor's poster of a hunt area on a wall, 0.5 m away and facing the camera unless told</description></item>
/// <item><term>gpx FILE [SPEED]</term><description>play a GPX track (and wait until it ends)</description></item>
/// <item><term>screenshot NAME [window]</term><description>NAME.png of the phone screen (and NAME-window.png of the whole window)</description></item>
/// <item><term>dump NAME</term><description>NAME.json: the screen's tree with texts and visibility, the settings store, the phone</description></item>
/// <item><term>resize WIDTH HEIGHT</term><description>resize the window (logical pixels, panel included) and wait until it has that size</description></item>
/// <item><term>target-fps N</term><description>ask for N frames per second, as the game's power settings do</description></item>
/// <item><term>component-errors allow | fail</term><description>from here on, let the run go on over a component's failed call (logged all the same), or end it as failed (the default)</description></item>
/// <item><term>quit</term><description>end the run (the run also ends after the last line)</description></item>
/// </list>
/// </summary>
public sealed class ScenarioScript
{
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new(StringComparer.Ordinal)
    {
        ["stand"] = (2, 2), ["walk-to"] = (2, 3), ["turn"] = (1, 3), ["look-at"] = (1, 1), ["pose"] = (1, 1), ["tap"] = (1, 1), ["panel-tap"] = (1, 1),
        ["press"] = (1, 2), ["move"] = (1, 3), ["release"] = (0, 0),
        ["type"] = (0, int.MaxValue), ["key"] = (1, 1), ["wait"] = (1, 1), ["wait-for"] = (1, 2), ["wait-for-gone"] = (1, 2), ["wait-for-text"] = (2, int.MaxValue),
        ["wait-for-screen"] = (1, 2), ["wait-for-setting"] = (1, int.MaxValue), ["wait-for-tiles"] = (0, 1), ["wait-for-camera"] = (0, 1), ["wait-for-toggle"] = (2, 3), ["wait-frames"] = (1, 1), ["wait-limit"] = (1, 1), ["screen"] = (1, 1),
        ["permission"] = (1, 1), ["grant"] = (2, 2), ["network"] = (1, 1), ["location"] = (1, 1), ["noise"] = (1, 1), ["sound"] = (1, 1), ["seek"] = (5, 6),
        ["disturb"] = (3, 3), ["camera"] = (1, 4), ["gpx"] = (1, 2), ["screenshot"] = (1, 2), ["dump"] = (1, 1), ["target-fps"] = (1, 1), ["resize"] = (2, 2), ["component-errors"] = (1, 1), ["quit"] = (0, 0),
    };

    private static readonly Dictionary<string, string[]> Choices = new(StringComparer.Ordinal)
    {
        ["pose"] = ["upright-north", "flat-north"], ["key"] = ["enter", "backspace", "tab", "shift-tab", "escape"],
        ["permission"] = ["allow", "deny"], ["network"] = ["on", "off"], ["sound"] = ["on", "off"], ["location"] = ["on", "off", "fails", "works"],
        ["camera"] = ["pattern", "scene", "image", "poster"], ["component-errors"] = ["allow", "fail"],
    };

    private static readonly Dictionary<string, int[]> NumberArguments = new(StringComparer.Ordinal)
    {
        ["stand"] = [0, 1], ["walk-to"] = [0, 1, 2], ["turn"] = [0, 1, 2], ["wait"] = [0], ["wait-for"] = [1], ["wait-for-gone"] = [1], ["wait-for-screen"] = [1], ["wait-for-tiles"] = [0], ["wait-for-camera"] = [0], ["wait-for-toggle"] = [2], ["wait-frames"] = [0], ["wait-limit"] = [0],
        ["noise"] = [0], ["seek"] = [3, 4, 5], ["disturb"] = [0, 1, 2], ["gpx"] = [1], ["target-fps"] = [0],
    };

    private ScenarioScript(IReadOnlyList<ScenarioCommand> commands) => Commands = commands;

    /// <summary>The commands in order.</summary>
    public IReadOnlyList<ScenarioCommand> Commands { get; }

    /// <summary>Reads a scenario file.</summary>
    /// <exception cref="ScenarioException">The file is missing or a line is not a valid command.</exception>
    public static ScenarioScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScenarioException($"cannot read the scenario \"{path}\": {e.Message}", e);
        }
        return Parse(text);
    }

    /// <summary>Reads scenario text.</summary>
    /// <exception cref="ScenarioException">A line is not a valid command; every bad line is listed.</exception>
    public static ScenarioScript Parse(string text)
    {
        var commands = new List<ScenarioCommand>();
        var errors = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Only leading blanks go: "type" keeps the text exactly as written, trailing spaces included.
            var line = lines[i].TrimStart();
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOf(' ');
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? "" : line[(space + 1)..];
            var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var error = Check(verb, args);
            if (error != null) errors.Add($"line {i + 1}: {error}");
            else commands.Add(new ScenarioCommand(i + 1, verb, args, rest));
        }
        if (errors.Count > 0) throw new ScenarioException("the scenario has errors:\n  " + string.Join("\n  ", errors));
        return new ScenarioScript(commands);
    }

    private static string? CameraArgumentsProblem(string[] args)
    {
        switch (args[0].ToLowerInvariant())
        {
            case "image":
                return args.Length == 2 ? null : "\"camera image\" needs a file";
            case "poster":
                if (args.Length < 2) return "\"camera poster\" needs an area id, then optionally metres and degrees";
                if (!args[1].All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return $"\"{args[1]}\" is not an area id";
                for (int n = 2; n < args.Length; n++)
                    if (!double.TryParse(args[n], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
                        return $"\"{args[n]}\" is not a number (use a dot for decimals)";
                if (args.Length > 2 && double.Parse(args[2], CultureInfo.InvariantCulture) is < PosterPictureSource.MinDistance or > PosterPictureSource.MaxDistance)
                    return $"a poster is shown from {PosterPictureSource.MinDistance} to {PosterPictureSource.MaxDistance} m away, not {args[2]}";
                if (args.Length > 3 && Math.Abs(double.Parse(args[3], CultureInfo.InvariantCulture)) > PosterPictureSource.MaxAngle)
                    return $"a poster is turned at most {PosterPictureSource.MaxAngle}° either way, not {args[3]}";
                return null;
            default:
                return args.Length == 1 ? null : $"\"camera {args[0]}\" takes nothing more";
        }
    }

    private static string? Check(string verb, string[] args)
    {
        if (!Arity.TryGetValue(verb, out var arity))
            return $"unknown command \"{verb}\" (known: {string.Join(", ", Arity.Keys)})";
        if (args.Length < arity.Min || args.Length > arity.Max)
        {
            string want = arity.Min == arity.Max ? $"{arity.Min}" : arity.Max == int.MaxValue ? $"at least {arity.Min}" : $"{arity.Min} to {arity.Max}";
            return $"\"{verb}\" takes {want} argument(s), got {args.Length}";
        }
        if (Choices.TryGetValue(verb, out var choices) && !choices.Contains(args[0].ToLowerInvariant()))
            return $"\"{verb}\" takes one of {string.Join(", ", choices)}, got \"{args[0]}\"";
        if (verb == "camera" && CameraArgumentsProblem(args) is { } cameraProblem) return cameraProblem;
        if (verb == "grant" && args[1] is not ("on" or "off")) return $"\"grant\" ends with on or off, got \"{args[1]}\"";
        if (verb == "wait-for-toggle" && args[1] is not ("on" or "off")) return $"\"wait-for-toggle\" needs on or off after the name, got \"{args[1]}\"";
        if (verb == "screenshot" && args.Length == 2 && args[1] != "window") return $"\"screenshot\" takes an optional \"window\", got \"{args[1]}\"";
        if ((verb is "screenshot" or "dump") && !IsPlainFileName(args[0]))
            return $"\"{args[0]}\" is not a plain file name (letters, digits, '-', '_', '.'; no folders)";
        if (NumberArguments.TryGetValue(verb, out var numeric))
            foreach (var n in numeric)
                if (n < args.Length && !double.TryParse(args[n], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) | !double.IsFinite(v))
                    return $"\"{args[n]}\" is not a number (use a dot for decimals)";
        if (verb == "wait-frames" && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames is < 1 or > 1000))
            return "\"wait-frames\" takes a whole number of frames from 1 to 1000";
        if (verb is "wait" or "wait-for" or "wait-for-gone" or "wait-for-screen" or "wait-for-tiles" or "wait-for-camera" or "wait-limit" or "noise" && args.Length > 0)
        {
            int idx = verb is "wait-for" or "wait-for-gone" or "wait-for-screen" ? 1 : 0;
            if (idx < args.Length && double.Parse(args[idx], CultureInfo.InvariantCulture) < 0) return $"\"{verb}\" needs a number of zero or more";
        }
        if (verb == "resize" && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var rw) || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var rh)
            || rw is < 200 or > 8000 || rh is < 200 or > 8000))
            return "\"resize\" takes a width and a height in whole pixels from 200 to 8000";
        if (verb == "target-fps" && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps is < 1 or > 240))
            return "\"target-fps\" takes a whole number from 1 to 240";
        if (verb is "walk-to" or "gpx" && args.Length > (verb == "gpx" ? 1 : 2) && double.Parse(args[^1], CultureInfo.InvariantCulture) <= 0)
            return "the speed must be positive";
        if (verb is "press" or "move" && PointerTarget(args, verb) is { Error: { } pointerError }) return pointerError;
        if (verb is "stand" or "walk-to")
        {
            double lat = double.Parse(args[0], CultureInfo.InvariantCulture), lng = double.Parse(args[1], CultureInfo.InvariantCulture);
            if (lat is < -90 or > 90) return $"latitude {args[0]} is outside -90 … 90";
            if (lng is < -180 or > 180) return $"longitude {args[1]} is outside -180 … 180";
        }
        return null;
    }

    /// <summary>
    /// What a "press" or "move" aims at: a phone-screen point (two numbers) or an element's name, and for "move" the
    /// seconds of the glide; or why the words do not say.
    /// </summary>
    internal static (string? Name, System.Numerics.Vector2? Point, double Seconds, string? Error) PointerTarget(IReadOnlyList<string> args, string verb)
    {
        static bool IsNumber(string word, out double value) =>
            double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
        int used;
        string? name = null;
        System.Numerics.Vector2? point = null;
        if (IsNumber(args[0], out var x))
        {
            if (args.Count < 2 || !IsNumber(args[1], out var y)) return (null, null, 0, $"\"{verb}\" at a point takes two numbers, X and Y (pixels from the top left)");
            if (x < 0 || y < 0) return (null, null, 0, $"\"{verb}\" takes a point with X and Y of zero or more");
            point = new System.Numerics.Vector2((float)x, (float)y);
            used = 2;
        }
        else
        {
            name = args[0];
            used = 1;
        }
        double seconds = 0;
        if (args.Count > used)
        {
            if (verb == "press") return (null, null, 0, "\"press\" takes an element's name or a point, no duration (\"move\" glides)");
            if (args.Count > used + 1) return (null, null, 0, "\"move\" takes an element's name or a point and at most one duration");
            if (!IsNumber(args[used], out seconds)) return (null, null, 0, $"\"{args[used]}\" is not a number of seconds (use a dot for decimals)");
            if (seconds < 0) return (null, null, 0, "\"move\" needs a duration of zero or more seconds");
        }
        return (name, point, seconds, null);
    }

    /// <summary>True for names that stay inside the output folder: letters, digits, '-', '_' and inner dots.</summary>
    internal static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= 100 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') && !name.Contains("..");
}
