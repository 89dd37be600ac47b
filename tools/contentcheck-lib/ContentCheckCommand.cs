/*
 * Turns command line arguments into a content check, printed results and an exit code. The public
 * Run lets ToolCommandLine parse and Options.From validate; the private Run then finds the folder
 * and city, runs ContentChecker and prints its list and a summary. Only when a picture folder is
 * given does DrawAsync follow, using the breaks already found. Problems that prevent the work go
 * to the error writer, results to the output writer.
 */
using System.CommandLine;
using Wispwatch.City;
using Wispwatch.Services.Tiles;
using Wispwatch.Tools.ContentCheck.Picture;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// The command line: <c>contentcheck [RESOURCES_FOLDER | --Resources DIR] [--picture OUT_FOLDER [--service URL] [--City FILE]]</c> lists
/// every break of the content rules, one per line with file and line, and answers 0 when there is none, 1 when there is
/// any, and 2 when the folder cannot be checked or the pictures cannot be drawn.
/// </summary>
public static class ContentCheckCommand
{
    /// <summary>The folder checked when none is given, relative to the working directory.</summary>
    public static readonly string DefaultFolder = Path.Combine("assets", "Resources");

    /// <summary>
    /// May be left out, since the folder can also come from --Resources or the default;
    /// Options.From refuses both at once.
    /// </summary>
    private static readonly Argument<string?> FolderArgument = new("RESOURCES_FOLDER")
    {
        Description = "the content folder (as --Resources)", Arity = ArgumentArity.ZeroOrOne,
    };
    private static readonly Option<string?> Resources = ToolCommandLine.ResourcesOption("the content folder (default: assets/Resources)");
    private static readonly Option<string?> PictureFolder = new("--picture")
    {
        Description = "also draw the event over the game's map: OUT_FOLDER/event.png (the whole event), OUT_FOLDER/AREA_ID.png (each hunt area up close) and OUT_FOLDER/event.pdf (a walk sheet, one page per area), with every problem that has a place drawn at it",
        HelpName = "OUT_FOLDER",
    };
    private static readonly Option<string?> Service = new("--service")
    {
        Description = "the tile service to draw the map from (its /tilesets list); by default one is started inside the tool on a free loopback port, drawing the city",
        HelpName = "URL",
    };
    private static readonly Option<string?> CityFile = ToolCommandLine.CityOption("the city configuration the pictures' map is drawn from (default: the one in assets/city above the program)");

    /// <summary>
    /// The symbols listed here must be the same static instances that Options.From passes to
    /// GetValue, as values are looked up by symbol. An option missing from this list would not be
    /// recognised on the command line.
    /// </summary>
    private static RootCommand Command() => new("""
        Checks the game's content (locations, businesses, soundtriggers, mapdecorations and the pictures, models and
        sounds they name). Prints one line per break of the rules as FILE:LINE:POSITION: [RULE] MESSAGE and exits with 1
        when there is any, 0 when the content is sound, and 2 when the folder cannot be checked.
        """)
    {
        FolderArgument, Resources, PictureFolder, Service, CityFile,
    };

    /// <summary>Runs the command and answers its exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) =>
        ToolCommandLine.Run("contentcheck", Command(), args, output, errors, parse =>
            Options.From(parse, errors) is { } options ? Run(options, output, errors) : ToolCommandLine.UsageError);

    private static int Run(Options options, TextWriter output, TextWriter errors)
    {
        var folder = options.Folder ?? DefaultFolder;
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"contentcheck: the folder '{folder}' does not exist");
            return 2;
        }
        // The city is looked up even without --picture, because the first output line names it.
        // Null is allowed and only changes that line, but a CityDataException ends the run before
        // the content is checked.
        string? city;
        try
        {
            city = options.City ?? CityModel.FindDefaultConfig();
        }
        catch (CityDataException e)
        {
            errors.WriteLine($"contentcheck: {e.Message}");
            return 2;
        }
        output.WriteLine($"contentcheck: the content of {Path.GetFullPath(folder)}, " +
            (city == null ? "no city found (give --City FILE for the pictures)" : $"the city of {CityName(city)} ({Path.GetFullPath(city)})"));

        IReadOnlyList<ContentBreak> breaks;
        try
        {
            // The notes are needed as well, since they are printed and drawn with the breaks. The
            // files are read inside this call, so the try covers their read errors.
            breaks = new ContentChecker(folder).CheckWithNotes();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"contentcheck: the folder '{folder}' cannot be read: {e.Message}");
            return 2;
        }
        foreach (var contentBreak in breaks) output.WriteLine(contentBreak);
        var where = Path.GetFullPath(folder);
        // Notes are counted apart: five entries of which two are notes print as "3 breaks, 2
        // notes", and a single note alone as "no breaks, 1 note".
        int notes = breaks.Count(b => b.IsNote), broken = breaks.Count - notes;
        var noted = notes == 0 ? "" : $", {notes} note{(notes == 1 ? "" : "s")}";
        output.WriteLine(broken == 0
            ? $"contentcheck: {where}: no breaks{noted}"
            : $"contentcheck: {where}: {broken} break{(broken == 1 ? "" : "s")}{noted}");

        // Drawing comes after the list and summary, so these are printed even when the pictures
        // fail. Such a failure answers 2, whether or not there were breaks.
        if (options.PictureFolder is { } pictures)
        {
            try
            {
                // GetResult rethrows the task's own exception, where Wait would wrap it in an
                // AggregateException that the catch clauses below would not match.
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
        // All is true for an empty list, so no entries and notes alone both answer 0; one real
        // break answers 1.
        return breaks.All(b => b.IsNote) ? 0 : 1;
    }

    private static async Task DrawAsync(string folder, IReadOnlyList<ContentBreak> breaks, string pictures, Options options, TextWriter output)
    {
        // Stays null when --service names a running service, so that the finally block stops only
        // a service started here.
        RunningTileService? own = null;
        try
        {
            Uri service;
            if (options.Service is { } address) service = address;
            else
            {
                output.WriteLine("contentcheck: starting the map's tile service");
                own = await TileServiceHost.StartAsync(new TileServiceOptions
                {
                    Urls = TileServiceOptions.FreeLoopbackUrls,
                    FreePortWhenTaken = true,
                    CityConfigPath = options.City ?? CityModel.FindDefaultConfig(),
                }).ConfigureAwait(false);
                service = own.BaseAddress;
            }
            // Declared inside the try, so the tiles are disposed before the finally block stops
            // the service they come from.
            using var tiles = await MapTiles.OpenAsync(service).ConfigureAwait(false);
            await new EventPictures(new ResourceFolder(folder), breaks, tiles, output).WriteAsync(pictures).ConfigureAwait(false);
        }
        finally
        {
            if (own is not null) await own.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Puts the error text in place of the name, so a city file that cannot be opened does not stop
    /// a check that needs no pictures.
    /// </summary>
    private static string CityName(string file)
    {
        try
        {
            return CityModel.Open(file).Name;
        }
        catch (CityDataException e)
        {
            return $"? ({e.Message})";
        }
    }

    private sealed record Options(string? Folder, string? PictureFolder, Uri? Service, string? City)
    {
        /// <summary>
        /// Answers null after writing the reason to the error writer; the caller turns that into
        /// the usage error code. The folder may stay null here, and the private Run then puts in
        /// the default.
        /// </summary>
        public static Options? From(ParseResult parse, TextWriter errors)
        {
            var folder = parse.GetValue(Resources) ?? parse.GetValue(FolderArgument);
            // Giving both is refused even when they name the same folder.
            if (parse.GetValue(Resources) != null && parse.GetValue(FolderArgument) != null)
            {
                errors.WriteLine("contentcheck: give the content folder once, as --Resources DIR or as RESOURCES_FOLDER");
                return null;
            }
            Uri? service = null;
            // The class name is needed because this record's own Service property hides the option
            // of the same name; PictureFolder below is qualified for the same reason.
            if (parse.GetValue(ContentCheckCommand.Service) is { } address)
            {
                if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                {
                    errors.WriteLine($"contentcheck: --service \"{address}\" is not an http or https address");
                    return null;
                }
                // Relative addresses resolve against the last slash: from a base path "/tiles",
                // "tilesets" becomes "/tilesets", but from "/tiles/" it becomes "/tiles/tilesets".
                service = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
            }
            return new Options(folder, parse.GetValue(ContentCheckCommand.PictureFolder), service, parse.GetValue(CityFile));
        }
    }
}
