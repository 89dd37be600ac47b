/*
 * Lists what is wrong with each business of a parsed resource in the given FileReport. Run makes
 * one id register, then LocationElements hands each Location element first to Check and then to
 * the BusinessLocation constructor. Check looks at id, title, text lengths, logo, link and outline
 * in turn, and a break in one does not skip the next.
 */
using System.Xml.Linq;
using Assets.Classes;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rules for the sponsor businesses of the resource "businesses".</summary>
internal static class BusinessesCheck
{
    public static void Run(XDocument document, ResourceFolder folder, FileReport report)
    {
        var ids = new IdRegister();
        // The BusinessLocation is thrown away; only a ContentException from its constructor
        // matters, which TryReading turns into a break.
        LocationElements.CheckEach(document, "business", report,
            element => Check(element, ids, folder, report), element => _ = new BusinessLocation(element));
    }

    private static void Check(XElement element, IdRegister ids, ResourceFolder folder, FileReport report)
    {
        var label = AreaNames.Label(element, "business");
        ids.Require(element, label, "business", "business", report);
        if (string.IsNullOrEmpty(AreaNames.Value(element, "title")))
        {
            report.Add(element, "business-title", $"{label} has no 'title' to show on its marker and panel");
        }

        TextLengthRules.CheckAttribute(element, "title", TextLengthRules.MaxTitleLength, "business-title-length", "title", label, report);
        TextLengthRules.CheckAttribute(element, "description", TextLengthRules.MaxTextLength, "business-text-length", "description", label, report);

        var thumb = ContentDocument.LastAttribute(element, "thumb");
        // A missing and an empty 'thumb' are treated alike, so the break is put on the element,
        // which is there in both cases.
        if (string.IsNullOrEmpty(thumb?.Value))
        {
            report.Add(element, "business-logo", $"{label} has no 'thumb' (its logo's name in \"Logos/\")");
        }
        else
        {
            AssetRules.RequireAsset(thumb, "Logos/" + thumb.Value, AssetKind.Picture, $"the logo of {label}", folder, report);
        }

        var link = ContentDocument.LastAttribute(element, "link");
        if (!string.IsNullOrEmpty(link?.Value)
            && !(Uri.TryCreate(link.Value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)))
        {
            report.Add(link, "business-link", $"{label} has the link '{link.Value}', which is not a complete http or https web address");
        }

        PointLists.Outline(element, label, "business-outline", PointLists.Ordered, report);
        CheckPointOrder(element, label, report);
    }

    // The game reads a business point's first attribute as the longitude and its second as the latitude, whatever
    // they are called; names that say the other way round mean the point is read with the two exchanged.
    private static void CheckPointOrder(XElement element, string label, FileReport report)
    {
        foreach (var polygon in AreaNames.Children(element, "polygon"))
        {
            foreach (var point in polygon.Elements())
            {
                // Only the first two attributes count, because the order is judged by place.
                var attributes = ContentDocument.ContentAttributes(point).Take(2).Select(ContentDocument.LowerName).ToList();
                if (attributes.Count < 2) continue;
                // One telling name is enough: "lat" then "lng" is listed, and so is "x" then
                // "long", while "lng" then "lat" passes.
                bool latitudeFirst = attributes[0] == "lat" || attributes[1] is "lng" or "long";
                if (!latitudeFirst) continue;
                report.Add(point, "business-point-order",
                    $"a point of {label} is written '{attributes[0]}' then '{attributes[1]}'; the game reads the first as the " +
                    "longitude and the second as the latitude whatever their names, so write the longitude first");
            }
        }
    }
}
