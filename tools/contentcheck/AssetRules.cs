using System.Xml.Linq;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rule that every picture, model and sound the content names exists.</summary>
internal static class AssetRules
{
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
