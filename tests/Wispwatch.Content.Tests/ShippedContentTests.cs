/*
 * Builds the game's own objects from the shipped XML resources, so content that cannot be read
 * fails here. Both tests go through Read, which parses one resource and hands each matching
 * element to the given constructor; map decorations have a reader of their own. The resources
 * folder is found by walking up from the test binaries to the folder that holds Wispwatch.slnx.
 */
using Assets.Classes;
using Hollowmere.Classes;
using LocationTriggering.Utilities;

namespace Wispwatch.Content.Tests;

public class ShippedContentTests
{
    private static readonly string Resources = Path.Combine(RepositoryRoot(), "assets", "Resources");

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wispwatch.slnx"))) return folder.FullName;
        }
        throw new InvalidOperationException("the repository root (Wispwatch.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<T> Read<T>(string resource, Func<System.Xml.Linq.XElement, T> build, string element = "Location")
    {
        var document = ContentDocument.Parse(resource, File.ReadAllText(Path.Combine(Resources, resource + ".xml")));
        // ToList runs every constructor now, so a bad element throws from Read itself and not
        // during a later enumeration.
        return ContentDocument.ElementsNamed(document, element).Select(build).ToList();
    }

    [Fact]
    public void Every_shipped_resource_reads()
    {
        var areas = Read("locations", e => new HuntArea(e)).ToList();
        Assert.NotEmpty(areas);
        Assert.All(areas, area => Assert.NotNull(area.arPoint));
        Assert.NotEmpty(Read("businesses", e => new BusinessLocation(e)));
        Assert.NotEmpty(Read("soundtriggers", e => new SoundTrigger(e)));
        Assert.NotNull(MapDecorationsReader.Read(File.ReadAllText(Path.Combine(Resources, "mapdecorations.xml"))));
    }

    [Fact]
    public void Every_spirit_lies_inside_its_area_or_within_its_capture_range_of_it()
    {
        foreach (var area in Read("locations", e => new HuntArea(e)))
        {
            var spirit = area.arPoint!;
            foreach (var point in spirit.Points)
            {
                if (area.ContainsPoint(point)) continue;
                // Kilometres times 1000 gives metres, the unit of captureRange: 0.02 becomes 20,
                // which still passes for a range of 20 because the bound is inclusive.
                var metres = area.ClosestDistanceTo(point, DistanceUnit.Kilometres) * 1000;
                Assert.True(metres <= spirit.captureRange,
                    $"the spirit of '{area.LocationID}' has a point {metres:0} m outside the area, beyond its capture range of {spirit.captureRange} m");
            }
        }
    }
}
