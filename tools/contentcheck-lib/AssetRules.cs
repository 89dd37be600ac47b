using System.Xml.Linq;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rule that every picture, model and sound the content names exists.</summary>
internal static class AssetRules
{
    /// <summary>
    /// Reports a break at <paramref name="at"/> unless a picture <paramref name="name"/> exists at the top of the
    /// resources folder or in one of its folders.
    /// </summary>
    public static void RequirePictureSomewhere(XObject at, string name, string what, ResourceFolder folder, FileReport report)
    {
        var problem = ResourceFolder.NameProblem(name);
        if (problem is not null)
        {
            report.Add(at, "bad-resource-name", $"{what} is \"{name}\", which cannot name a resource: {problem}");
            return;
        }
        if (folder.ExistsInAnyFolder(name, AssetKind.Picture)) return;
        report.Add(at, "missing-picture",
            $"{what} is \"{name}\", but there is no {name}{ResourceFolder.EndingsOf(AssetKind.Picture)} in the resources folder or any of its folders");
    }

    /// <summary>Reports a break at <paramref name="at"/> unless the resource <paramref name="name"/> exists.</summary>
    public static void RequireAsset(XObject? at, string name, AssetKind kind, string what, ResourceFolder folder, FileReport report)
    {
        var problem = ResourceFolder.NameProblem(name);
        if (problem is not null)
        {
            report.Add(at, "bad-resource-name", $"{what} is \"{name}\", which cannot name a resource: {problem}");
            return;
        }
        if (Problem(name, kind, what, folder) is { } found) report.Add(at, found.Rule, found.Message);
    }

    /// <summary>
    /// Why the resource <paramref name="name"/> of <paramref name="kind"/> cannot be used, as a rule and a message, or
    /// null when it can: it is missing, or it is a sound given only as an Ogg file, which the game finds but cannot play.
    /// </summary>
    public static (string Rule, string Message)? Problem(string name, AssetKind kind, string what, ResourceFolder folder)
    {
        var ending = folder.EndingOf(name, kind);
        if (kind == AssetKind.Sound && ending == ".ogg")
        {
            return ("unplayable-sound", $"{what} is \"{name}\", which is only an Ogg file; the game plays WAVE files, so give it as {name}.wav");
        }
        if (ending is not null) return null;
        var rule = kind switch { AssetKind.Picture => "missing-picture", AssetKind.Model => "missing-model", _ => "missing-sound" };
        return (rule, $"{what} is \"{name}\", but there is no {name}{ResourceFolder.EndingsOf(kind)} in the resources folder");
    }
}
