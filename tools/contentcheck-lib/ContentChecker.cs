using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// Checks a resources folder against the rules the game relies on but its readers do not check, and reads every
/// resource with the game's own readers so that anything that would stop the game is found too.
/// </summary>
public sealed class ContentChecker
{
    // Resources the game's code asks for by fixed name, whatever the content says.
    private static readonly (string Name, AssetKind Kind, string What)[] FixedAssets =
    [
        ("Sounds/IntroVoice", AssetKind.Sound, "the spoken introduction played on the first map visit"),
        ("players/Boy1", AssetKind.Model, "the player figure used until the player picks one"),
    ];

    private readonly ResourceFolder _folder;

    /// <summary>A checker for the resources folder at <paramref name="resourcesFolder"/>.</summary>
    public ContentChecker(string resourcesFolder) => _folder = new ResourceFolder(resourcesFolder);

    /// <summary>Every break found, file by file in a fixed order, each file's breaks in document order.</summary>
    public IReadOnlyList<ContentBreak> Check() => CheckWithNotes().Where(b => !b.IsNote).ToList();

    /// <summary>The breaks of <see cref="Check"/> with the notes among them (<see cref="ContentBreak.IsNote"/>), in document order.</summary>
    public IReadOnlyList<ContentBreak> CheckWithNotes()
    {
        var breaks = new List<ContentBreak>();
        CheckText("locations", breaks, LocationsCheck.Run);
        CheckText("businesses", breaks, BusinessesCheck.Run);
        CheckText("soundtriggers", breaks, SoundTriggersCheck.Run);
        CheckText(MapDecorationsReader.ResourceName, breaks, MapDecorationsCheck.Run);
        foreach (var (name, kind, what) in FixedAssets)
        {
            if (AssetRules.Problem(name, kind, what, _folder) is { } problem)
            {
                breaks.Add(new ContentBreak(name, 0, 0, problem.Rule, problem.Message));
            }
        }
        return breaks;
    }

    private void CheckText(string resource, List<ContentBreak> breaks, Action<XDocument, ResourceFolder, FileReport> rules)
    {
        var file = _folder.FileOfText(resource);
        var report = new FileReport(file ?? resource + ".xml");
        if (file is null)
        {
            report.Add(null, "resource-missing", $"the resource \"{resource}\" does not exist; the game cannot start its screens without it");
        }
        else
        {
            ReadAndCheck(resource, Path.Combine(_folder.Root, file), report, rules);
        }
        breaks.AddRange(report.Breaks);
    }

    private void ReadAndCheck(string resource, string path, FileReport report, Action<XDocument, ResourceFolder, FileReport> rules)
    {
        XDocument document;
        try
        {
            document = ContentDocument.Parse(resource, File.ReadAllText(path));
        }
        catch (ContentException e)
        {
            report.Add(e, "xml");
            return;
        }
        rules(document, _folder, report);
    }
}
