/*
 * Lists the rule breaks of each hunt area in a parsed resource. Run sends every Location element
 * through CheckArea and then through the HuntArea constructor, with one id register for the whole
 * document. CheckArea covers the area's own attributes and pictures first, then its outline, its
 * spirit, its decorations and its occlusion blocks. The outline it reads is kept, because the
 * spirit's path is measured against it. All findings go to the shared FileReport, which sorts them
 * by place, so the order of checks does not set the order of the list.
 */
using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rules for the hunt areas of the resource "locations".</summary>
internal static class LocationsCheck
{
    private const string OcclusionKind = "occlusion block";

    public static void Run(XDocument document, ResourceFolder folder, FileReport report)
    {
        var ids = new IdRegister();
        int areas = LocationElements.CheckEach(document, "hunt area", report,
            element => CheckArea(element, ids, folder, report), element => _ = new HuntArea(element));
        // The count includes areas the reader refused, since TryReading catches the
        // ContentException. Zero therefore means no Location element at all, not that none could
        // be read.
        if (areas == 0) report.Add(document.Root, "no-areas", "there is no 'Location' element, so the event has no hunt areas");
    }

    private static void CheckArea(XElement element, IdRegister ids, ResourceFolder folder, FileReport report)
    {
        var label = AreaNames.Label(element, "area");
        var id = ContentDocument.LastAttribute(element, "id");
        // Missing and empty are told apart so that the break points at the attribute when there is
        // one and at the element otherwise. Only a non-empty id reaches the register, which
        // answers null for a new one.
        if (id is null)
        {
            report.Add(element, "area-id", $"{label} has no 'id'; the id names its stored progress and its sponsor's codes");
        }
        else if (id.Value.Length == 0)
        {
            report.Add(id, "area-id", $"{label} has an empty 'id'; the id names its stored progress and its sponsor's codes");
        }
        else if (ids.Register(element) is { } firstLine)
        {
            report.Add(id, "area-duplicate-id", $"{label} has the same id as the area at line {firstLine}; they would share their progress");
        }

        if (string.IsNullOrEmpty(AreaNames.Value(element, "title")))
        {
            report.Add(element, "area-title", $"{label} has no 'title' to show on its marker and panels");
        }
        TextLengthRules.CheckAttribute(element, "title", TextLengthRules.MaxTitleLength, "area-title-length", "title", label, report);
        TextLengthRules.CheckChildren(element, "prizetext", TextLengthRules.MaxTextLength, "area-text-length", "prize text", label, report);
        TextLengthRules.CheckChildren(element, "offertext", TextLengthRules.MaxTextLength, "area-text-length", "offer text", label, report);

        CheckPictures(element, label, folder, report);

        var offerCode = ContentDocument.LastAttribute(element, "offercode");
        // Compares the code with its own lower-case form: "Lamp7" differs from "lamp7" and is
        // listed, while "lamp7", "77" and an empty code pass.
        if (offerCode is not null && offerCode.Value != offerCode.Value.ToLowerInvariant())
        {
            report.Add(offerCode, "offer-code-case",
                $"{label} has the offer code '{offerCode.Value}'; typed codes are lower-cased before they are compared, so it must be in lower case");
        }

        var intro = ContentDocument.LastAttribute(element, "intro");
        // The introduction is optional, so a missing or empty value asks for no sound.
        if (!string.IsNullOrEmpty(intro?.Value))
        {
            AssetRules.RequireAsset(intro, "Sounds/" + intro.Value, AssetKind.Sound, $"the introduction of {label}", folder, report);
        }

        var outline = PointLists.Outline(element, label, "area-outline", PointLists.Named, report);

        // A later "arlocation" replaces an earlier one, so the last is the spirit.
        var spirit = AreaNames.Children(element, "arlocation").LastOrDefault();
        if (spirit is null)
        {
            report.Add(element, "area-spirit", $"{label} has no 'arlocation' (its spirit)");
        }
        else
        {
            var path = ARPointRules.Check(spirit, isSpirit: true, label, folder, report);
            // An area needs three different corners. An outline written A, B, A has three points
            // but two places, so the reach checks are skipped for it.
            if (outline.Complete && DistinctPoints.Count(outline.Coordinates) >= 3)
            {
                var area = new BasicLocationTrigger(id?.Value, outline.Coordinates);
                // Points are judged one by one here, so the path need not be complete. The map
                // check below compares the path as a whole and also needs a moving kind and a
                // fallback radius.
                CheckSpiritReach(area, path, ARPointRules.CaptureRange(spirit), label, report);
                if (ARPointRules.MovingKind(spirit) is { } kind && path.Complete && ARPointRules.FallbackRadius(spirit) is { } radius)
                    SpiritMapReach.Check(area, outline.Coordinates.ToList(), path.Coordinates.ToList(), closed: kind == "polygon", radius, spirit, label, report);
            }
        }

        // Unlike "arlocation", repeated lists do not replace one another here: the decorations of
        // each are checked.
        foreach (var list in AreaNames.Children(element, "decorations"))
        {
            foreach (var decoration in Elements(list, "AR point element", report))
            {
                ARPointRules.Check(decoration, isSpirit: false, label, folder, report);
            }
        }

        foreach (var list in AreaNames.Children(element, "occlusions"))
        {
            foreach (var block in Elements(list, OcclusionKind, report)) CheckOcclusion(block, label, report);
        }
    }

    /// <summary>The element children of a list that may only hold elements; every other node is listed.</summary>
    public static IEnumerable<XElement> Elements(XElement list, string kind, FileReport report)
    {
        var elements = new List<XElement>();
        // Each node gets its own TryReading, so a node that is not an element is listed and the
        // ones after it are still collected.
        foreach (var node in list.Nodes()) report.TryReading(() => elements.Add(ContentReading.RequireElement(node, list, kind)));
        return elements;
    }

    private static void CheckOcclusion(XElement block, string label, FileReport report)
    {
        foreach (var attribute in ContentDocument.ContentAttributes(block))
        {
            if (ContentDocument.LowerName(attribute) != "height") continue;
            // Must come before the parse below. "1e39" is too large for a float and reads as
            // infinity; AddStopping records the place, so the HuntArea reader's error at the same
            // attribute is not listed a second time.
            if (ContentNumbers.IsNonFinite(attribute))
            {
                report.AddStopping(attribute, "occlusion-height",
                    $"an occlusion block of {label} has the height {attribute.Value}; a building needs a finite height above 0 metres");
                continue;
            }
            // A ContentException from ParseFloat is listed as "unreadable" by TryReading, while
            // "0" and "-3" parse and are listed by the range test.
            report.TryReading(() =>
            {
                var height = ContentReading.ParseFloat(attribute, OcclusionKind);
                // Written as a negated comparison so that NaN, for which every comparison is
                // false, is refused too.
                if (!(height > 0) || !float.IsFinite(height))
                {
                    report.Add(attribute, "occlusion-height",
                        $"an occlusion block of {label} has the height {attribute.Value}; a building needs a finite height above 0 metres");
                }
            });
        }

        var points = PointLists.Named(block, report);
        if (points.OutlineProblem($"an occlusion block of {label}") is { } problem) report.Add(block, "occlusion-outline", problem);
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
            // Cuts at the last '.' only: "park.day.png" asks for "Thumbnails/park.day". The branch
            // above guarantees there is a '.', so the index is not -1.
            var name = "Thumbnails/" + thumb.Value[..thumb.Value.LastIndexOf('.')];
            AssetRules.RequireAsset(thumb, name, AssetKind.Picture, $"the thumbnail of {label}", folder, report);
        }

        // Both logos are optional and looked up under "Logos/"; an empty value counts as none.
        foreach (var (attribute, logoWhat) in new[] { ("offerimage", "offer logo"), ("sponsorlogo", "sponsor logo") })
        {
            var value = ContentDocument.LastAttribute(element, attribute);
            if (string.IsNullOrEmpty(value?.Value)) continue;
            AssetRules.RequireAsset(value, "Logos/" + value.Value, AssetKind.Picture, $"the {logoWhat} of {label}", folder, report);
        }

        // These two are passed on without a folder prefix, as RequirePictureSomewhere does the
        // looking up.
        foreach (var (attribute, pictureWhat) in new[] { ("image", "picture"), ("prizeimage", "prize picture") })
        {
            var value = ContentDocument.LastAttribute(element, attribute);
            if (string.IsNullOrEmpty(value?.Value)) continue;
            AssetRules.RequirePictureSomewhere(value, value.Value, $"the {pictureWhat} of {label}", folder, report);
        }
    }

    // The capture watches that the player stays inside the area, so the spirit must be within its capture range of
    // somewhere the player may stand: every point of its path lies inside the area or that close to its outline.
    private static void CheckSpiritReach(LocationTrigger area, PointList path, float? captureRange, string label, FileReport report)
    {
        // Without a capture range there is nothing to measure against, so no break is listed.
        if (captureRange is not { } range) return;
        foreach (var (element, position) in path.Points)
        {
            if (area.ContainsPoint(position)) continue;
            // The distance is asked for in kilometres and the range is in metres: 0.042 km becomes
            // 42 m, which is too far for a range of 30 m. A distance equal to the range still
            // passes.
            double metres = area.ClosestDistanceTo(position, DistanceUnit.Kilometres) * 1000;
            if (metres <= range) continue;
            report.Add(element, "spirit-outside-area",
                $"the spirit of {label} stands {metres:0} m outside the area, beyond its capture range of {range:0.#} m; it could not be caught from inside");
        }
    }
}
