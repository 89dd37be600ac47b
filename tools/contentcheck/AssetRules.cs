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
        if (folder.Exists(name, kind)) return;
        var rule = kind switch { AssetKind.Picture => "missing-picture", AssetKind.Model => "missing-model", _ => "missing-sound" };
        report.Add(at, rule, $"{what} is \"{name}\", but there is no {name}{ResourceFolder.EndingsOf(kind)} in the resources folder");
    }
}
