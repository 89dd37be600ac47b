namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// The command line: <c>contentcheck [RESOURCES_FOLDER]</c> lists every break of the content rules, one per line with
/// file and line, and answers 0 when there is none, 1 when there is any, and 2 when the folder cannot be checked.
/// </summary>
public static class ContentCheckCommand
{
    /// <summary>The folder checked when none is given, relative to the working directory.</summary>
    public static readonly string DefaultFolder = Path.Combine("assets", "Resources");

    private const string Usage = """
        Usage: contentcheck [RESOURCES_FOLDER]

        Checks the game's content (locations, businesses, soundtriggers, mapdecorations and the pictures, models and
        sounds they name) in RESOURCES_FOLDER, by default assets/Resources. Prints one line per break of the rules as
        FILE:LINE:POSITION: [RULE] MESSAGE and exits with 1 when there is any, 0 when the content is sound, and 2
        when the folder cannot be checked.
        """;

    /// <summary>Runs the command and answers its exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args is ["-h" or "--help"])
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
        {
            errors.WriteLine(Usage);
            return 2;
        }

        var folder = args.Length == 1 ? args[0] : DefaultFolder;
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"contentcheck: the folder '{folder}' does not exist");
            return 2;
        }

        var breaks = new ContentChecker(folder).Check();
        foreach (var contentBreak in breaks) output.WriteLine(contentBreak);
        var where = Path.GetFullPath(folder);
        output.WriteLine(breaks.Count == 0
            ? $"contentcheck: {where}: no breaks"
            : $"contentcheck: {where}: {breaks.Count} break{(breaks.Count == 1 ? "" : "s")}");
        return breaks.Count == 0 ? 0 : 1;
    }
}
