/*
 * Takes each "Location" element of the sound trigger document through the content rules and files
 * what breaks them in the given FileReport. Run has misnamed elements reported first, then sends
 * each area through Check and through the SoundTrigger constructor. The areas of one run share an
 * IdRegister, which is how a repeated id is found.
 */
using System.Xml.Linq;
using Assets.Classes;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>The rules for the sound areas of the resource "soundtriggers".</summary>
internal static class SoundTriggersCheck
{
    public static void Run(XDocument document, ResourceFolder folder, FileReport report)
    {
        MisnamedElements.Report(document, "Location", "sound area", report);
        var ids = new IdRegister();
        foreach (var element in ContentDocument.ElementsNamed(document, "Location"))
        {
            Check(element, ids, folder, report);
            try
            {
                // The object is discarded: constructing it only shows whether the element can be
                // read, and a ContentException becomes an entry without ending the loop.
                _ = new SoundTrigger(element);
            }
            catch (ContentException e)
            {
                report.Add(e, "unreadable");
            }
        }
    }

    private static void Check(XElement element, IdRegister ids, ResourceFolder folder, FileReport report)
    {
        var label = AreaNames.Label(element, "sound area");
        // An area without an id is not registered, so two such areas are not called duplicates of
        // each other.
        if (string.IsNullOrEmpty(AreaNames.Value(element, "id")))
        {
            report.Add(element, "sound-area-id", $"{label} has no 'id'");
        }
        else if (ids.Register(element) is { } firstLine)
        {
            report.Add(ContentDocument.LastAttribute(element, "id"), "sound-area-duplicate-id",
                $"{label} has the same id as the sound area at line {firstLine}");
        }

        var sound = ContentDocument.LastAttribute(element, "sound");
        if (string.IsNullOrEmpty(sound?.Value))
        {
            report.Add(element, "sound-area-sound", $"{label} has no 'sound' to play");
        }
        else
        {
            AssetRules.RequireAsset(sound, "Sounds/" + sound.Value, AssetKind.Sound, $"the sound of {label}", folder, report);
        }

        var outline = new PointList();
        foreach (var polygon in AreaNames.Children(element, "polygon")) outline.Append(PointLists.Named(polygon, report));
        if (outline.OutlineProblem(label) is { } problem)
        {
            // The points of all the polygons are judged together, so the problem is placed at the
            // first polygon, or at the area when it has none.
            report.Add(AreaNames.Children(element, "polygon").FirstOrDefault() ?? element, "sound-area-outline", problem);
        }
    }
}
