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
        foreach (var element in ContentDocument.ElementsNamed(document, "Location"))
        {
            SoundTrigger? trigger = null;
            try
            {
                trigger = new SoundTrigger(element);
            }
            catch (ContentException e)
            {
                report.Add(e, "unreadable");
            }

            var label = AreaNames.Label(element, "sound area");
            if (string.IsNullOrEmpty(AreaNames.Value(element, "id"))) report.Add(element, "sound-area-id", $"{label} has no 'id'");
            var sound = ContentDocument.LastAttribute(element, "sound");
            if (string.IsNullOrEmpty(sound?.Value))
            {
                report.Add(element, "sound-area-sound", $"{label} has no 'sound' to play");
            }
            else
            {
                AssetRules.RequireAsset(sound, "Sounds/" + sound.Value, AssetKind.Sound, $"the sound of {label}", folder, report);
            }
            if (trigger is not null && DistinctPoints.Count(trigger) < 3)
            {
                var polygon = AreaNames.Children(element, "polygon").FirstOrDefault();
                report.Add(polygon ?? element, "sound-area-outline", LocationsCheck.OutlineMessage(label, DistinctPoints.Count(trigger)));
            }
        }
    }
}
