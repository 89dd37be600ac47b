/*
 * Turns a content check into printed lines and an exit code. Run parses the arguments, checks the
 * folder, prints the breaks and a summary, and only then, if a picture folder was given, has
 * DrawAsync draw the event with a tile service that was named or is started for the purpose. The
 * breaks are therefore already printed when drawing fails, but the answer is then 2 instead of 0
 * or 1. Results go to the output writer and failures to the error writer.
 */
using Wispwatch.City;
using Wispwatch.Services.Tiles;
using Wispwatch.Tools.ContentCheck.Picture;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// The command line: <c>contentcheck [RESOURCES_FOLDER] [--picture OUT_FOLDER [--service URL] [--City FILE]]</c> lists
/// every break of the content rules, one per line with file and line, and answers 0 when there is none, 1 when there is
/// any, and 2 when the folder cannot be checked or the pictures cannot be drawn.
/// </summary>
public static class ContentCheckCommand
{
    /// <summary>The folder checked when none is given, relative to the working directory.</summary>
    public static readonly string DefaultFolder = Path.Combine("assets", "Resources");

    private const string Usage = """
        Usage: contentcheck [RESOURCES_FOLDER] [--picture OUT_FOLDER] [--service URL] [--City FILE]

        Checks the game's content (locations, businesses, soundtriggers, mapdecorations and the pictures, models and
        sounds they name) in RESOURCES_FOLDER, by default assets/Resources. Prints one line per break of the rules as
        FILE:LINE:POSITION: [RULE] MESSAGE and exits with 1 when there is any, 0 when the content is sound, and 2
        when the folder cannot be checked.

          --picture OUT_FOLDER  also draws the event over the game's map: OUT_FOLDER/event.png (the whole event),
                                OUT_FOLDER/AREA_ID.png (each hunt area up close) and OUT_FOLDER/event.pdf (a walk
                                sheet, one page per area), with every problem that has a place drawn at it
          --service URL         the tile service to draw the map from (its /tilesets list); by default one is
                                started inside the tool on a free loopback port
          --City FILE           the city the tool's own tile service draws (a city configuration such as
                                assets/city/quillmoor.json); by default the demo city
        """;

    /// <summary>Runs the command and answers its exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Matches only when help is the sole argument. In "assets -h" the "-h" reaches
        // Options.Parse, which refuses it, so the usage goes to the error writer with code 2.
        if (args is ["-h" or "--help"])
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (Options.Parse(args) is not { } options)
        {
            errors.WriteLine(Usage);
            return 2;
        }

        var folder = options.Folder ?? DefaultFolder;
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"contentcheck: the folder '{folder}' does not exist");
            return 2;
        }

        IReadOnlyList<ContentBreak> breaks;
        try
        {
            // Only I/O and access failures become a message and code 2; another kind of exception
            // leaves Run.
            breaks = new ContentChecker(folder).Check();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"contentcheck: the folder '{folder}' cannot be read: {e.Message}");
            return 2;
        }
        foreach (var contentBreak in breaks) output.WriteLine(contentBreak);
        // The full path shows which folder was checked when a relative one or the default was
        // used.
        var where = Path.GetFullPath(folder);
        output.WriteLine(breaks.Count == 0
            ? $"contentcheck: {where}: no breaks"
            : $"contentcheck: {where}: {breaks.Count} break{(breaks.Count == 1 ? "" : "s")}");

        if (options.PictureFolder is { } pictures)
        {
            try
            {
                // Run is synchronous, so it blocks here until the drawing ends. GetResult rethrows
                // the original exception, not an AggregateException, which lets the catch clauses
                // below match by type.
                DrawAsync(folder, breaks, pictures, options, output).GetAwaiter().GetResult();
            }
            catch (TileServiceUnavailableException e)
            {
                errors.WriteLine($"contentcheck: no pictures: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CityDataException)
            {
                errors.WriteLine($"contentcheck: no pictures: {e.Message}");
                return 2;
            }
        }
        return breaks.Count == 0 ? 0 : 1;
    }

    private static async Task DrawAsync(string folder, IReadOnlyList<ContentBreak> breaks, string pictures, Options options, TextWriter output)
    {
        // Stays null when the caller named a service, so the finally block stops only a service
        // started here.
        RunningTileService? own = null;
        try
        {
            Uri service;
            // With a given address the city option has no effect, as it is only passed to a
            // service started here.
            if (options.Service is { } address) service = address;
            else
            {
                output.WriteLine("contentcheck: starting the map's tile service");
                own = await TileServiceHost.StartAsync(new TileServiceOptions
                {
                    Urls = TileServiceOptions.FreeLoopbackUrls,
                    FreePortWhenTaken = true,
                    CityConfigPath = options.City,
                }).ConfigureAwait(false);
                service = own.BaseAddress;
            }
            // Declared inside the try block, so the tiles are disposed before the finally block
            // stops the service they come from.
            using var tiles = await MapTiles.OpenAsync(service).ConfigureAwait(false);
            await new EventPictures(new ResourceFolder(folder), breaks, tiles, output).WriteAsync(pictures).ConfigureAwait(false);
        }
        finally
        {
            if (own is not null) await own.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The parsed arguments; null means the option was not given, and Run and DrawAsync then choose
    /// the default.
    /// </summary>
    private sealed record Options(string? Folder, string? PictureFolder, Uri? Service, string? City)
    {
        /// <summary>
        /// Answers null for arguments it cannot accept, which Run answers with the usage and code
        /// 2. When an option is repeated, the last value counts, but a second folder is refused.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            string? folder = null, pictures = null, city = null;
            Uri? service = null;
            for (int i = 0; i < args.Length; i++)
            {
                var arg = args[i];
                // False at the last argument. An option standing there without its value misses
                // its own case and falls to the default one, which refuses it for its leading '-'.
                // Where there is a value, ++i steps over it so that the loop does not take it for
                // the folder.
                bool hasValue = i + 1 < args.Length;
                switch (arg)
                {
                    case "--picture" when hasValue:
                        pictures = args[++i];
                        break;
                    case "--service" when hasValue:
                        if (!Uri.TryCreate(args[++i], UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                            return null;
                        // The ending slash matters when a relative address is resolved against
                        // this one: "tilesets" against a path "/map" gives "/tilesets", against
                        // "/map/" it gives "/map/tilesets".
                        service = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
                        break;
                    case "--City" or "--city" when hasValue:
                        city = args[++i];
                        break;
                    default:
                        if (arg.StartsWith('-') || folder is not null) return null;
                        folder = arg;
                        break;
                }
            }
            return new Options(folder, pictures, service, city);
        }
    }
}
