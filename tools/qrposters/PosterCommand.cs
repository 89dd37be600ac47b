/*
 * Turns the hunt areas of a content folder into poster pictures and, unless told not to, one PDF.
 * The private Run settles folders and settings, applies the key, has PosterContent read the areas,
 * then paints and writes each poster and optionally reads it back. The key must be in place before
 * the content is read, because the QR texts are made with it. Problems found before painting end
 * the run through Fail, while a poster that does not read back is only counted and decides the
 * exit code at the end.
 */
using System.CommandLine;
using Microsoft.Extensions.Configuration;

namespace Wispwatch.Tools.QrPosters;

/// <summary>
/// <c>qrposters OUT_FOLDER [--verify] [--no-pdf] [--Resources DIR] [--settings FILE] [--Offers:CodeKey BASE64]</c>: one
/// poster per hunt area as OUT_FOLDER/&lt;area id&gt;.png and all of them as OUT_FOLDER/posters.pdf (A4). The key is the
/// setting <c>Offers:CodeKey</c>: from the settings file (the app's appsettings.json found above the current folder unless
/// given), the environment (WISPWATCH_Offers__CodeKey) or the command line.
/// </summary>
internal static class PosterCommand
{
    private static readonly Argument<string> OutFolder = new("OUT_FOLDER") { Description = "where the posters are written" };
    private static readonly Option<bool> Verify = new("--verify") { Description = "read every poster back and fail unless its QR code names its area" };
    private static readonly Option<bool> NoPdf = new("--no-pdf") { Description = "write the pictures only, no posters.pdf" };
    private static readonly Option<string?> Resources = ToolCommandLine.ResourcesOption("the content folder (default: assets/Resources above the current folder)");
    private static readonly Option<string?> Settings = new("--settings") { Description = "the settings file with Offers:CodeKey (default: app/appsettings.json above the current folder)", HelpName = "FILE" };
    private static readonly Option<string?> CodeKey = new("--Offers:CodeKey") { Description = "the offer codes' key as Base64, over the settings file's and the environment's (WISPWATCH_Offers__CodeKey)", HelpName = "BASE64" };

    private static RootCommand Command() => new("Writes OUT_FOLDER/<area id>.png for every hunt area and OUT_FOLDER/posters.pdf (A4, one page per area).")
    {
        OutFolder, Verify, NoPdf, Resources, Settings, CodeKey,
    };

    /// <summary>Runs the command; 0 when every poster was written (and read back), 1 when one failed, 2 for a usage error.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        return ToolCommandLine.Run("qrposters", Command(), args, output, errors, parse => Run(parse, output, errors));
    }

    private static int Run(ParseResult parse, TextWriter output, TextWriter errors)
    {
        var outFolder = parse.GetRequiredValue(OutFolder);
        bool verify = parse.GetValue(Verify), pdf = !parse.GetValue(NoPdf);
        // The option wins over the search. The check below covers both a search that found nothing
        // and a given folder that does not exist.
        var resources = parse.GetValue(Resources) ?? ToolCommandLine.FindUp(Path.Combine("assets", "Resources"), file: false);
        if (resources == null || !Directory.Exists(resources)) return Fail(errors, "no content folder; give --Resources DIR");
        var settingsFile = parse.GetValue(Settings) ?? ToolCommandLine.FindUp(Path.Combine("app", "appsettings.json"), file: true);
        // Having no settings file at all is allowed, since the key can come from the environment
        // or the command line; a path that is given but missing stops the run.
        if (settingsFile != null && !File.Exists(settingsFile)) return Fail(errors, $"no settings file \"{settingsFile}\"");
        // A poster names its area and its offer; the map and its city play no part in it.
        output.WriteLine($"qrposters: the content of {Path.GetFullPath(resources)} (no city: a poster needs none), key from {(parse.GetValue(CodeKey) != null ? "the command line" : settingsFile ?? "the environment")}");

        var builder = new ConfigurationBuilder();
        if (settingsFile != null) builder.AddJsonFile(Path.GetFullPath(settingsFile), optional: false);
        // Later sources override earlier ones, so the order is file, environment, command line.
        // The prefix is dropped and a double underscore stands for a colon, so
        // WISPWATCH_Offers__CodeKey is read as Offers:CodeKey.
        builder.AddEnvironmentVariables("WISPWATCH_");
        // Added only when the option is given; otherwise the value from the environment or the
        // file stays in force.
        if (parse.GetValue(CodeKey) is { } key) builder.AddInMemoryCollection([new("Offers:CodeKey", key)]);
        var configuration = builder.Build();
        OfferCodeKey.Apply(configuration);
        if (OfferCodeKey.Problem is { } keyProblem) return Fail(errors, keyProblem, usage: false);

        List<PosterArea> areas;
        try
        {
            // All areas are read before anything is written, so one bad area stops the run with no
            // poster made.
            areas = PosterContent.Read(resources);
        }
        catch (Hollowmere.Classes.ContentException e)
        {
            return Fail(errors, e.Message, usage: false);
        }
        if (areas.Count == 0) return Fail(errors, $"{resources}/locations.xml has no hunt areas", usage: false);

        Directory.CreateDirectory(outFolder);
        // Keeps each PNG in memory so that the PDF gets the same bytes as the files, in content
        // order.
        var written = new List<(string Id, byte[] Png)>();
        int failures = 0;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            var png = PosterPainter.Paint(area);
            // PosterContent.Read has refused ids with characters other than ASCII letters, digits,
            // '-' and '_', so the id adds no folder to the path.
            var path = Path.Combine(outFolder, area.Id + ".png");
            File.WriteAllBytes(path, png);
            written.Add((area.Id, png));
            var line = $"[{i + 1}/{areas.Count}] {area.Id}: {path}";
            if (area.Logo == null) line += " (no sponsor logo found)";
            if (area.OfferCode.Length == 0) line += " (no offer code to type)";
            if (verify)
            {
                var problem = PosterVerifier.Check(png, area.Id);
                line += problem == null ? ", reads back" : ", DOES NOT READ BACK: " + problem;
                // The loop goes on after a failure: the picture stays on disk and still gets its
                // page in the PDF.
                if (problem != null) failures++;
            }
            output.WriteLine(line);
        }
        if (pdf)
        {
            var pdfPath = Path.Combine(outFolder, "posters.pdf");
            PosterPdf.Write(pdfPath, written);
            output.WriteLine($"{pdfPath}: {written.Count} A4 pages");
        }
        // Without --verify nothing is counted, so this branch is not taken and the result is 0.
        if (failures > 0)
        {
            errors.WriteLine($"qrposters: {failures} of {areas.Count} posters do not read back");
            return 1;
        }
        output.WriteLine(verify ? $"{areas.Count} posters written and read back" : $"{areas.Count} posters written");
        return 0;
    }

    /// <summary>
    /// The usage flag only decides whether the hint about --help is printed; the returned code is
    /// the same either way.
    /// </summary>
    private static int Fail(TextWriter errors, string message, bool usage = true)
    {
        errors.WriteLine("qrposters: " + message);
        if (usage) errors.WriteLine("(run qrposters --help for the options)");
        return ToolCommandLine.UsageError;
    }
}
