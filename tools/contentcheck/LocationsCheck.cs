/*
 * Checks each Location element by rules on its XML and by geometry rules on the HuntArea built
 * from it. Run reports a failed build as "unreadable" and still calls CheckArea, with null for the
 * area, so the XML rules run and the geometry rules are skipped. Run also owns the dictionary of
 * first id lines that the CheckArea calls share. CheckArea leaves pictures to CheckPictures and
 * the spirit and decorations to ARPointRules, and ends with CheckSpiritReach, which needs a usable
 * outline.
 */
using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rules for the hunt areas of the resource "locations".</summary>
internal static class LocationsCheck
{
    public static void Run(XDocument document, ResourceFolder folder, FileReport report)
    {
        MisnamedElements.Report(document, "Location", "hunt area", report);
        // Ordinal comparison: ids that differ only in letter case are different ids.
        var firstLineOfId = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var element in ContentDocument.ElementsNamed(document, "Location"))
        {
            HuntArea? area = null;
            try
            {
                area = new HuntArea(element);
            }
            catch (ContentException e)
            {
                report.Add(e, "unreadable");
            }
            // Stands after the try block so that an area the reader refused still gets its other
            // breaks listed in the same run.
            CheckArea(element, area, firstLineOfId, folder, report);
        }
    }

    private static void CheckArea(XElement element, HuntArea? area, Dictionary<string, int> firstLineOfId,
        ResourceFolder folder, FileReport report)
    {
        var label = AreaNames.Label(element, "area");
        var id = ContentDocument.LastAttribute(element, "id");
        if (id is null)
        {
            report.Add(element, "area-id", $"{label} has no 'id'; the id names its stored progress and its sponsor's codes");
        }
        else if (id.Value.Length == 0)
        {
            report.Add(id, "area-id", $"{label} has an empty 'id'; the id names its stored progress and its sponsor's codes");
        }
        else if (firstLineOfId.TryGetValue(id.Value, out var firstLine))
        {
            report.Add(id, "area-duplicate-id", $"{label} has the same id as the area at line {firstLine}; they would share their progress");
        }
        else
        {
            // Only the first use is stored, so a third area with the same id is also pointed to
            // the line of the first.
            firstLineOfId[id.Value] = ContentDocument.PlaceOf(element).Line;
        }

        if (string.IsNullOrEmpty(AreaNames.Value(element, "title")))
        {
            report.Add(element, "area-title", $"{label} has no 'title' to show on its marker and panels");
        }

        CheckPictures(element, label, folder, report);

        var offerCode = ContentDocument.LastAttribute(element, "offercode");
        // Compares the code with its own lower-cased form: "MILL5" is reported, while "mill5" and
        // an empty code pass.
        if (offerCode is not null && offerCode.Value != offerCode.Value.ToLowerInvariant())
        {
            report.Add(offerCode, "offer-code-case",
                $"{label} has the offer code '{offerCode.Value}'; typed codes are lower-cased before they are compared, so it must be in lower case");
        }

        var intro = ContentDocument.LastAttribute(element, "intro");
        if (!string.IsNullOrEmpty(intro?.Value))
        {
            AssetRules.RequireAsset(intro, "Sounds/" + intro.Value, AssetKind.Sound, $"the introduction of {label}", folder, report);
        }

        // When an area has several 'arlocation' elements, the last one is checked as its spirit.
        var spirit = AreaNames.Children(element, "arlocation").LastOrDefault();
        if (spirit is null)
        {
            report.Add(element, "area-spirit", $"{label} has no 'arlocation' (its spirit)");
        }
        else
        {
            ARPointRules.Check(spirit, area?.arPoint, isSpirit: true, label, folder, report);
        }

        // Distinct places are counted, so an outline A, B, C, A has 3 and passes, while A, B, A
        // has 2 and is reported. The break sits at the first 'polygon' element, or at the area
        // when there is none.
        if (area is not null && DistinctPoints.Count(area) < 3)
        {
            var polygon = AreaNames.Children(element, "polygon").FirstOrDefault();
            report.Add(polygon ?? element, "area-outline", OutlineMessage(label, DistinctPoints.Count(area)));
        }

        // Pairs elements with built decorations by position, counting on across the 'decorations'
        // lists of the area. This relies on the reader keeping one decoration per child element in
        // the same order; skipping an element without raising the index would check the later ones
        // against the wrong object.
        int decorationIndex = 0;
        foreach (var decoration in AreaNames.Children(element, "decorations").SelectMany(list => list.Elements()))
        {
            // Past the end of the built list, or without an area, this is null and ARPointRules
            // checks only the XML.
            var built = area is not null && decorationIndex < area.decorations.Count ? area.decorations[decorationIndex] : null;
            ARPointRules.Check(decoration, built, isSpirit: false, label, folder, report);
            decorationIndex++;
        }

        // Blocks are paired by position in the same way, so the index rises for blocks without a
        // break too.
        int blockIndex = 0;
        foreach (var block in AreaNames.Children(element, "occlusions").SelectMany(list => list.Elements()))
        {
            if (area is not null && blockIndex < area.occlusions.Count && DistinctPoints.Count(area.occlusions[blockIndex]) < 3)
            {
                report.Add(block, "occlusion-outline", OutlineMessage($"an occlusion block of {label}", DistinctPoints.Count(area.occlusions[blockIndex])));
            }
            blockIndex++;
        }

        // An outline with fewer than three distinct points was reported above and encloses nothing
        // to measure from, so the reach is not checked for it.
        if (area?.arPoint is { } point && DistinctPoints.Count(area) >= 3 && spirit is not null) CheckSpiritReach(area, point, spirit, label, report);
    }

    private static void CheckPictures(XElement element, string label, ResourceFolder folder, FileReport report)
    {
        var thumb = ContentDocument.LastAttribute(element, "thumb");
        if (thumb is null)
        {
            report.Add(element, "area-thumb", $"{label} has no 'thumb' (its thumbnail's file name)");
        }
        else if (!thumb.Value.Contains('.'))
        {
            report.Add(thumb, "area-thumb",
                $"{label} has the thumb '{thumb.Value}' without a '.'; the thumbnail is named by the part before the last '.'");
        }
        else
        {
            // Cuts at the last '.', so "oldmill.v2.png" asks for "Thumbnails/oldmill.v2". A thumb
            // of ".png" leaves "Thumbnails/", which is refused as a bad name for its empty last
            // part.
            var name = "Thumbnails/" + thumb.Value[..thumb.Value.LastIndexOf('.')];
            AssetRules.RequireAsset(thumb, name, AssetKind.Picture, $"the thumbnail of {label}", folder, report);
        }

        // Logos are optional, so a missing or empty value is passed over; one that is given must
        // exist in "Logos/".
        foreach (var (attribute, logoWhat) in new[] { ("offerimage", "offer logo"), ("sponsorlogo", "sponsor logo") })
        {
            var value = ContentDocument.LastAttribute(element, attribute);
            if (string.IsNullOrEmpty(value?.Value)) continue;
            AssetRules.RequireAsset(value, "Logos/" + value.Value, AssetKind.Picture, $"the {logoWhat} of {label}", folder, report);
        }

        // Also optional, but these are looked for at the top of the resources folder and in the
        // folders directly below it, because their folder is not fixed.
        foreach (var (attribute, pictureWhat) in new[] { ("image", "picture"), ("prizeimage", "prize picture") })
        {
            var value = ContentDocument.LastAttribute(element, attribute);
            if (string.IsNullOrEmpty(value?.Value)) continue;
            AssetRules.RequirePictureSomewhere(value, value.Value, $"the {pictureWhat} of {label}", folder, report);
        }
    }

    // The capture watches that the player stays inside the area, so the spirit must be within its capture range of
    // somewhere the player may stand: every point of its path lies inside the area or that close to its outline.
    private static void CheckSpiritReach(HuntArea area, ARPoint point, XElement spirit, string label, FileReport report)
    {
        // The child at index i is taken as the source of point i, so that a break points at the
        // line of the point concerned. The loop stops at the shorter of the two lists.
        var pointElements = spirit.Elements().ToList();
        for (int i = 0; i < point.NumberOfPoints && i < pointElements.Count; i++)
        {
            var position = point.GetPoint(i)!;
            if (area.ContainsPoint(position)) continue;
            // The distance comes in kilometres and the capture range is in metres: 0.025 km
            // becomes 25 m, which is reported for a range of 20 and passes for a range of 25.
            double metres = area.ClosestDistanceTo(position, DistanceUnit.Kilometres) * 1000;
            if (metres <= point.captureRange) continue;
            report.Add(pointElements[i], "spirit-outside-area",
                $"the spirit of {label} stands {metres:0} m outside the area, beyond its capture range of {point.captureRange:0.#} m; it could not be caught from inside");
        }
    }

    /// <summary>The message of an outline with too few points (counted as the game keeps them).</summary>
    public static string OutlineMessage(string owner, int count) =>
        $"{owner} has {count} distinct point{(count == 1 ? "" : "s")} in its outline; a polygon needs at least three";
}
