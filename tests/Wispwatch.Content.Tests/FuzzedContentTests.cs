/*
 * Damages the shipped resources at random and checks that each result is either read into sane
 * values or refused with a ContentException. Shipped finds the real file, Mutate bends a fresh
 * parse of it, and the test builds the matching reader type for each Location and passes it to
 * AssertFinite or AssertOnTheGlobe. One seeded Random drives all the runs for a resource, so
 * adding, removing or reordering a random call changes every later mutation.
 */
using System.Text;
using System.Xml.Linq;
using Assets.Classes;
using Hollowmere.Classes;

namespace Wispwatch.Content.Tests;

/// <summary>
/// The shipped content bent at random (seeded, so a failure repeats): whatever the damage, the readers either read it
/// or stop with a content error that says where; no other kind of error gets out, and nothing not finite gets in.
/// </summary>
public class FuzzedContentTests
{
    /// <summary>
    /// Values near the edges of parsing: 1e309 overflows a double to infinity, 1e39 fits a double
    /// but not a float, and 1e-400 shrinks to zero. 91 is too large for a latitude yet a valid
    /// longitude, while -181 is outside both ranges.
    /// </summary>
    private static readonly string[] Values =
        ["NaN", "Infinity", "-Infinity", "1e309", "-1e39", "1e39", "", " ", "-", "1,5", "0x10", "99999999999", "-0", "91", "-181", "x", "∞", "1e-400", "..."];

    private static string Shipped(string name)
    {
        // Tests run from a build output folder, so this climbs parent by parent until it meets the
        // solution file and reads the resource from there.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wispwatch.slnx")))
                return File.ReadAllText(Path.Combine(folder.FullName, "assets", "Resources", name + ".xml"));
        }
        throw new InvalidOperationException("the repository root (Wispwatch.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static string Mutate(string xml, Random random)
    {
        var document = XDocument.Parse(xml);
        var elements = document.Descendants().ToList();
        // The upper bound is exclusive, so this makes 1 to 5 attempts; an attempt that picks a
        // parentless element is spent without an edit.
        for (int n = random.Next(1, 6); n > 0; n--)
        {
            var element = elements[random.Next(elements.Count)];
            // Skips the root, and elements that an earlier edit cut loose from their parent, for
            // which Remove would throw. As the root is never removed, the list never runs empty.
            // Descendants of a removed element stay in the list and still have a parent, so an
            // edit may land outside the document and change nothing.
            if (element.Parent == null) continue;
            switch (random.Next(6))
            {
                case 0:
                    var attributes = element.Attributes().ToList();
                    if (attributes.Count > 0) attributes[random.Next(attributes.Count)].Value = Values[random.Next(Values.Length)];
                    break;
                case 1:
                    element.Remove();
                    elements.Remove(element);
                    break;
                case 2:
                    element.RemoveNodes();
                    break;
                case 3:
                    element.Add(new XComment("x"));
                    break;
                case 4:
                    // Adds the attribute if it is absent, so it can land on elements that have no
                    // use for it. The 7 must match the number of names in the array.
                    element.SetAttributeValue(new[] { "speed", "scale", "height", "lat", "lng", "capturerange", "type" }[random.Next(7)],
                        Values[random.Next(Values.Length)]);
                    break;
                case 5:
                    // A Location gets an empty polygon, and other elements get a point with a
                    // latitude alone, which a business must refuse.
                    element.AddFirst(new XElement(element.Name.LocalName == "Location" ? "polygon" : "p", new XAttribute("lat", "1")));
                    break;
            }
        }
        var text = document.ToString();
        // Now and then the text itself is cut short.
        return random.Next(10) == 0 ? text[..random.Next(text.Length)] : text;
    }

    public static TheoryData<string> Resources => new() { "locations", "businesses", "soundtriggers" };

    [Theory]
    [MemberData(nameof(Resources))]
    public void Damaged_content_is_read_or_refused_with_a_content_error(string resource)
    {
        var shipped = Shipped(resource);
        // The names have 9, 10 and 13 letters, so each resource gets its own repeatable sequence.
        var random = new Random(20211025 + resource.Length);
        var refused = 0;
        for (int run = 0; run < 400; run++)
        {
            var text = Mutate(shipped, random);
            try
            {
                var document = ContentDocument.Parse(resource, text);
                foreach (var element in ContentDocument.ElementsNamed(document, "Location"))
                {
                    switch (resource)
                    {
                        case "locations": AssertFinite(new HuntArea(element)); break;
                        case "businesses": AssertOnTheGlobe(new BusinessLocation(element)); break;
                        default: AssertOnTheGlobe(new SoundTrigger(element)); break;
                    }
                }
            }
            catch (ContentException e)
            {
                // Counted at most once a run, since the first error ends the loop over the
                // Locations.
                refused++;
                Assert.StartsWith(resource + ":", e.Message);
            }
            catch (Exception e)
            {
                // Also catches failed assertions from the helpers, which are exceptions too, so
                // they are reported with the run number and the damaged text needed to repeat
                // them.
                Assert.Fail($"run {run}: {e.GetType().Name}: {e.Message}\n{text}");
            }
        }
        // Fails at either extreme: 0 would mean that no damage was ever refused, and 400 that
        // nothing was ever read.
        Assert.InRange(refused, 1, 399);
    }

    private static void AssertOnTheGlobe(LocationTriggering.LocationTrigger trigger)
    {
        // NaN fails every comparison, so this range test rejects it along with the infinities.
        foreach (var point in trigger.Points)
            Assert.True(point.Latitude is >= -90 and <= 90 && point.Longitude is >= -180 and <= 180, $"{point} is read as a place");
    }

    private static void AssertFinite(HuntArea area)
    {
        AssertOnTheGlobe(area);
        foreach (var decoration in area.decorations) AssertOnTheGlobe(decoration);
        if (area.arPoint != null) AssertOnTheGlobe(area.arPoint);
        var spirit = area.arPoint;
        if (spirit == null) return;
        // Floats widen to double with NaN and infinity intact, so one check serves both types.
        foreach (var value in new double[] { spirit.elevation, spirit.captureRange, spirit.visibleRange, spirit.movementSpeed, spirit.scale, spirit.facing, spirit.fallbackRadius })
            Assert.True(double.IsFinite(value), $"area {area.LocationID} lets a number that is not finite through");
        foreach (var occlusion in area.occlusions) Assert.True(float.IsFinite(occlusion.height));
    }
}
