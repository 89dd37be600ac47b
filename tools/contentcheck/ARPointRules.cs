/*
 * Checks one AR point element in turn for its type, its number of points, its model, a spirit's
 * sound and its numbers. A finding does not stop the later steps, so one element can give several
 * breaks. Most rules read the XML alone; coinciding points and non-finite numbers are judged on
 * the built object, so those two steps are skipped when it is null.
 */
using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rules for an AR point element: a spirit ("arlocation") or a decoration.</summary>
internal static class ARPointRules
{
    private static readonly string[] Kinds = ["static", "polygon", "path"];

    /// <summary>
    /// Checks <paramref name="element"/>; <paramref name="built"/> is what the game's reader made of it, or null when
    /// the reader failed (that failure is reported already). Spirit models come from "TargetPrefabs/", decoration
    /// models from "DecorationPrefabs/"; only spirits play their own sound.
    /// </summary>
    public static void Check(XElement element, ARPoint? built, bool isSpirit, string owner, ResourceFolder folder, FileReport report)
    {
        var what = isSpirit ? $"the spirit of {owner}" : $"a decoration of {owner}";
        var typeAttribute = ContentDocument.LastAttribute(element, "type");
        // A missing type counts as "static" and "Path" counts as "path". An empty type stays
        // empty: it gives no break below and is not treated as moving.
        var type = typeAttribute?.Value.ToLowerInvariant() ?? "static";
        if (type.Length > 0 && !Kinds.Contains(type))
        {
            report.Add(typeAttribute, "ar-point-type",
                $"{what} has the type '{typeAttribute!.Value}', which is not 'static', 'polygon' or 'path'; it would stand still");
        }

        bool moving = type is "polygon" or "path";
        // The child elements are counted whatever their names. One child gives the first break;
        // with two or more the built points are compared, so two children at the same place count
        // as 1 distinct point and give the second.
        int written = element.Elements().Count();
        if (moving && written == 1)
        {
            report.Add(element, "ar-point-path", $"{what} moves ('{type}') but has 1 point; a moving object needs at least two");
        }
        else if (moving && built is not null && written >= 2 && DistinctPoints.Count(built) < 2)
        {
            report.Add(element, "ar-point-path", $"{what} moves ('{type}') but its points coincide, so it cannot move");
        }

        var modelAttribute = ContentDocument.LastAttribute(element, "model");
        var model = modelAttribute?.Value ?? "";
        var modelFolder = isSpirit ? "TargetPrefabs/" : "DecorationPrefabs/";
        if (model.Length == 0)
        {
            report.Add(element, "missing-model", $"{what} names no 'model'; the game loads its model from \"{modelFolder}\"");
        }
        else
        {
            AssetRules.RequireAsset(modelAttribute, modelFolder + model, AssetKind.Model, $"the model of {what}", folder, report);
        }

        if (isSpirit)
        {
            var soundAttribute = ContentDocument.LastAttribute(element, "sound");
            // Only a missing attribute falls back to "ghost", and that file must then exist too.
            // An empty value makes the name "Sounds/", which is refused as a bad resource name
            // because its last part is empty.
            var sound = soundAttribute?.Value ?? "ghost";
            if (!sound.Equals("none", StringComparison.OrdinalIgnoreCase))
            {
                AssetRules.RequireAsset(soundAttribute ?? (XObject)element, "Sounds/" + sound, AssetKind.Sound, $"the sound of {what}", folder, report);
            }
        }

        if (built is not null) CheckNumbers(element, built, what, report);
    }

    private static void CheckNumbers(XElement element, ARPoint point, string what, FileReport report)
    {
        var numbers = new (string Name, double Value)[]
        {
            ("elevation", point.elevation), ("capturerange", point.captureRange), ("visiblerange", point.visibleRange),
            ("direction", point.direction), ("speed", point.movementSpeed), ("facing", point.facing),
            ("fallbackradius", point.fallbackRadius), ("scale", point.scale),
        };
        foreach (var (name, value) in numbers)
        {
            // NaN and both infinities are reported, at the attribute of that name or, when it is
            // not written, at the element.
            if (double.IsFinite(value)) continue;
            report.Add(ContentDocument.LastAttribute(element, name) ?? (XObject)element, "ar-point-number",
                $"{what} has a '{name}' that is not a finite number ({value})");
        }
    }
}
