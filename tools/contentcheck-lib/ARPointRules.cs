using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rules for an AR point element: a spirit ("arlocation") or a decoration.</summary>
internal static class ARPointRules
{
    private const string Kind = "AR point element";
    private static readonly string[] Kinds = ["static", "polygon", "path"];
    private static readonly string[] Numbers =
        ["elevation", "capturerange", "visiblerange", "direction", "speed", "facing", "fallbackradius", "scale"];

    /// <summary>
    /// Checks <paramref name="element"/> and answers the points it stands on or walks (those that could be read).
    /// Spirit models come from "TargetPrefabs/", decoration models from "DecorationPrefabs/"; only spirits play their
    /// own sound.
    /// </summary>
    public static PointList Check(XElement element, bool isSpirit, string owner, ResourceFolder folder, FileReport report)
    {
        var what = isSpirit ? $"the spirit of {owner}" : $"a decoration of {owner}";
        var typeAttribute = ContentDocument.LastAttribute(element, "type");
        var type = typeAttribute?.Value.ToLowerInvariant() ?? "static";
        if (type.Length > 0 && !Kinds.Contains(type))
        {
            report.Add(typeAttribute, "ar-point-type",
                $"{what} has the type '{typeAttribute!.Value}', which is not 'static', 'polygon' or 'path'; it would stand still");
        }

        CheckNumbers(element, what, report);

        var points = PointLists.Named(element, report);
        bool moving = type is "polygon" or "path";
        if (!element.Nodes().Any())
        {
            report.AddStopping(element, "ar-point-points", moving
                ? $"{what} moves ('{type}') but has no point; a moving object needs at least two"
                : $"{what} has no point to stand at; it needs one");
        }
        else if (moving && element.Nodes().Count() == 1)
        {
            report.Add(element, "ar-point-path", $"{what} moves ('{type}') but has 1 point; a moving object needs at least two");
        }
        else if (moving && points.Complete && DistinctPoints.Count(points.Coordinates) < 2)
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
            var sound = soundAttribute?.Value ?? "ghost";
            if (!sound.Equals("none", StringComparison.OrdinalIgnoreCase))
            {
                AssetRules.RequireAsset(soundAttribute ?? (XObject)element, "Sounds/" + sound, AssetKind.Sound, $"the sound of {what}", folder, report);
            }
        }

        return points;
    }

    /// <summary>The capture range the game would give the point, metres, or null when it cannot be read.</summary>
    public static float? CaptureRange(XElement element) => Number(element, "capturerange", 50);

    /// <summary>The fallback radius the game would give the point (how near a player on the map must be to see it), metres, or null when it cannot be read.</summary>
    public static float? FallbackRadius(XElement element) => Number(element, "fallbackradius", 20);

    /// <summary>"polygon" or "path" for a point that moves, null for one that stands.</summary>
    public static string? MovingKind(XElement element) =>
        ContentDocument.LastAttribute(element, "type")?.Value.ToLowerInvariant() is { } type && type is "polygon" or "path" ? type : null;

    // The game's reading: the default, or the last attribute of the name.
    private static float? Number(XElement element, string name, float fallback)
    {
        float value = fallback;
        foreach (var attribute in ContentDocument.ContentAttributes(element))
        {
            if (ContentDocument.LowerName(attribute) != name) continue;
            try
            {
                value = ContentReading.ParseFloat(attribute, Kind);
            }
            catch (ContentException)
            {
                return null;
            }
        }
        return value;
    }

    // Every numeric attribute is read, as the game reads them all (a later one of the same name counts).
    private static void CheckNumbers(XElement element, string what, FileReport report)
    {
        foreach (var attribute in ContentDocument.ContentAttributes(element))
        {
            var name = ContentDocument.LowerName(attribute);
            if (!Numbers.Contains(name)) continue;
            if (ContentNumbers.IsNonFinite(attribute))
            {
                report.AddStopping(attribute, "ar-point-number", $"{what} has a '{name}' that is not a finite number ({attribute.Value})");
                continue;
            }
            report.TryReading(() =>
            {
                var value = ContentReading.ParseFloat(attribute, Kind);
                // The reader takes it as it stands, and a spirit that walks backwards leaves its path for good.
                if (name == "speed" && value < 0)
                {
                    report.Add(attribute, "ar-point-speed",
                        $"{what} has the speed {attribute.Value}; a negative speed walks it away from its path for good");
                }
            });
        }
    }
}
