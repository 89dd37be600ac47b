/*
 * Adds a break for a sound area whose sound is missing or has no file under "Sounds/", and passes
 * its id and outline to the shared helpers. Run makes one IdRegister per document and hands it to
 * each Check call, so an id can be compared with those of earlier areas.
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
        var ids = new IdRegister();
        LocationElements.CheckEach(document, "sound area", report,
            element => Check(element, ids, folder, report), element => _ = new SoundTrigger(element));
    }

    private static void Check(XElement element, IdRegister ids, ResourceFolder folder, FileReport report)
    {
        var label = AreaNames.Label(element, "sound area");
        ids.Require(element, label, "sound area", "sound-area", report);

        var sound = ContentDocument.LastAttribute(element, "sound");
        // A missing attribute and an empty one count alike: one break, and no file is looked for.
        if (string.IsNullOrEmpty(sound?.Value))
        {
            report.Add(element, "sound-area-sound", $"{label} has no 'sound' to play");
        }
        else
        {
            AssetRules.RequireAsset(sound, "Sounds/" + sound.Value, AssetKind.Sound, $"the sound of {label}", folder, report);
        }

        PointLists.Outline(element, label, "sound-area-outline", PointLists.Named, report);
    }
}
