/*
 * Turns the hunt areas of a content folder into poster pictures and, unless switched off, one PDF
 * of them all. Run parses the arguments, finds the inputs and applies the key before PosterContent
 * reads the areas, because that read already makes the QR texts. Each area then passes through
 * PosterPainter and, on request, PosterVerifier, while the PNG bytes are collected for PosterPdf.
 * Setup errors leave through Fail before the output folder is created.
 */
using Microsoft.Extensions.Configuration;

namespace Wispwatch.Tools.QrPosters;

/// <summary>
/// <c>qrposters OUT_FOLDER [--verify] [--no-pdf] [--resources DIR] [--settings FILE]</c>: one poster per hunt area as
/// OUT_FOLDER/&lt;area id&gt;.png and all of them as OUT_FOLDER/posters.pdf (A4). The key is the setting
/// <c>Offers:CodeKey</c>: from the settings file (the app's appsettings.json found above the current folder unless
/// given), the environment (WISPWATCH_Offers__CodeKey) or the command line (--Offers:CodeKey=...).
/// </summary>
internal static class PosterCommand
{
    public const string Usage = """
        usage: qrposters OUT_FOLDER [--verify] [--no-pdf] [--resources DIR] [--settings FILE] [--Offers:CodeKey=BASE64]
          writes OUT_FOLDER/<area id>.png for every hunt area and OUT_FOLDER/posters.pdf (A4, one page per area)
          --verify     reads every poster back and fails unless its QR code names its area
          --no-pdf     writes the pictures only
          --resources  the content folder (default: assets/Resources above the current folder)
          --settings   the settings file with Offers:CodeKey (default: app/appsettings.json above the current folder)
        """;

    /// <summary>Runs the command; 0 when every poster was written (and read back), 1 when one failed, 2 for a usage error.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? outFolder = null, resources = null, settingsFile = null;
        bool verify = false, pdf = true;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--verify": verify = true; break;
                case "--no-pdf": pdf = false; break;
                // The increment consumes the value, so the loop does not take it for the output
                // folder.
                case "--resources" when i + 1 < args.Length: resources = args[++i]; break;
                case "--settings" when i + 1 < args.Length: settingsFile = args[++i]; break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    // Other options are kept for the configuration. They need the one-argument
                    // form "--Offers:CodeKey=..."; a value after a space would be taken as the
                    // output folder.
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) rest.Add(args[i]);
                    else if (outFolder == null) outFolder = args[i];
                    else return Fail(errors, $"one output folder, not \"{outFolder}\" and \"{args[i]}\"");
                    break;
            }
        }
        if (outFolder == null) return Fail(errors, "no output folder given");
        resources ??= FindUp(Path.Combine("assets", "Resources"), file: false);
        if (resources == null || !Directory.Exists(resources)) return Fail(errors, "no content folder; give --resources DIR");
        // Finding no settings file is accepted, since the key can come from the environment or the
        // command line; a named file that does not exist is refused.
        settingsFile ??= FindUp(Path.Combine("app", "appsettings.json"), file: true);
        if (settingsFile != null && !File.Exists(settingsFile)) return Fail(errors, $"no settings file \"{settingsFile}\"");

        var builder = new ConfigurationBuilder();
        // The full path is needed because the builder resolves relative paths against its own base
        // path, not the current folder.
        if (settingsFile != null) builder.AddJsonFile(Path.GetFullPath(settingsFile), optional: false);
        // Later sources win: the command line over the environment over the file. The prefix is
        // dropped and "__" becomes ":", so WISPWATCH_Offers__CodeKey sets Offers:CodeKey.
        var configuration = builder.AddEnvironmentVariables("WISPWATCH_").AddCommandLine(rest.ToArray()).Build();
        OfferCodeKey.Apply(configuration);
        if (OfferCodeKey.Problem is { } keyProblem) return Fail(errors, keyProblem, usage: false);

        List<PosterArea> areas;
        try
        {
            areas = PosterContent.Read(resources);
        }
        catch (Hollowmere.Classes.ContentException e)
        {
            return Fail(errors, e.Message, usage: false);
        }
        if (areas.Count == 0) return Fail(errors, $"{resources}/locations.xml has no hunt areas", usage: false);

        Directory.CreateDirectory(outFolder);
        var written = new List<(string Id, byte[] Png)>();
        int failures = 0;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            var png = PosterPainter.Paint(area);
            // PosterContent admits only ids of ASCII letters, digits, '-' and '_', so this path
            // stays inside the output folder.
            var path = Path.Combine(outFolder, area.Id + ".png");
            File.WriteAllBytes(path, png);
            written.Add((area.Id, png));
            var line = $"[{i + 1}/{areas.Count}] {area.Id}: {path}";
            if (area.Logo == null) line += " (no sponsor logo found)";
            if (area.OfferCode.Length == 0) line += " (no offer code to type)";
            if (verify)
            {
                // Checks the PNG bytes in memory, not the saved file. A failure is only counted,
                // so the remaining posters are still written and reported.
                var problem = PosterVerifier.Check(png, area.Id);
                line += problem == null ? ", reads back" : ", DOES NOT READ BACK: " + problem;
                if (problem != null) failures++;
            }
            output.WriteLine(line);
        }
        // Reached even when posters failed verification; the failures show in the exit code
        // afterwards.
        if (pdf)
        {
            var pdfPath = Path.Combine(outFolder, "posters.pdf");
            PosterPdf.Write(pdfPath, written);
            output.WriteLine($"{pdfPath}: {written.Count} A4 pages");
        }
        // Counts only failed read-backs; a missing logo or offer code is noted on the poster's
        // line and leaves the result at 0.
        if (failures > 0)
        {
            errors.WriteLine($"qrposters: {failures} of {areas.Count} posters do not read back");
            return 1;
        }
        output.WriteLine(verify ? $"{areas.Count} posters written and read back" : $"{areas.Count} posters written");
        return 0;
    }

    /// <summary>
    /// Returns 2 for key and content problems too; those pass usage: false, as the help text would
    /// not explain them.
    /// </summary>
    private static int Fail(TextWriter errors, string message, bool usage = true)
    {
        errors.WriteLine("qrposters: " + message);
        if (usage) errors.WriteLine(Usage);
        return 2;
    }

    private static string? FindUp(string relative, bool file)
    {
        // The nearest match wins: from /a/b it tries /a/b, then /a, then the root, whose null
        // Parent ends the loop.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (file ? File.Exists(candidate) : Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
