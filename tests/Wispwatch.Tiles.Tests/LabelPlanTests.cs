/*
 * Builds label plans for the demo city at several zooms and checks that words keep clear of each
 * other, that the expected names appear, and that names lie on their streets at readable angles.
 * The tests share one projected city and build a new LabelPlan for each zoom.
 */
using Wispwatch.City;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

public sealed class LabelPlanTests
{
    private static readonly ProjectedCity City = new(CityModel.OpenDefault());

    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(19)]
    public void No_two_words_of_a_zoom_overlap(int z)
    {
        var labels = new LabelPlan(City, z).Labels;

        Assert.NotEmpty(labels);
        // Compares each pair once. The check above matters, because an empty plan would pass this
        // loop.
        for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
                Assert.False(labels[i].Overlaps(labels[j], 0), $"{labels[i].Text} covers {labels[j].Text}");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    public void Every_main_street_the_river_and_every_park_and_square_are_named_at_street_zoom(int z)
    {
        var names = new LabelPlan(City, z).Labels.Select(l => l.Text).ToHashSet();
        var model = City.Model;

        // Line lengths are in degrees: 111,000 m to a degree, times 0.59, roughly the cosine of
        // the city's latitude. At 8 pixels a character, doubled, "High Street" with 11 characters
        // needs more than 176 pixels.
        double metresPerPixel = TileAddress.MetresPerPixel(model.CentreLatitude, z);
        // A name needs a stretch about twice its own length (a short bridge has no room for its name at z16).
        var roomy = model.Streets.Where(s => s.Kind is StreetKind.Primary or StreetKind.Secondary
                                             && s.Line.Length * 111_000 * 0.59 / metresPerPixel > s.Name.Length * 8 * 2);
        // Superset takes the names that must be present first, then the set searched.
        Assert.Superset(roomy.Select(s => s.Name).ToHashSet(), names);
        Assert.Contains("Quill Water", names);
        Assert.Superset(model.Areas.Select(a => a.Name).ToHashSet(), names);
        // Side streets compete for room; nearly all of them find some.
        var side = model.Streets.Where(s => s.Kind == StreetKind.Residential).Select(s => s.Name).Distinct().ToList();
        // Of 40 distinct side streets, for example, at least 36 must be named.
        Assert.True(side.Count(names.Contains) >= side.Count * 0.9, $"{side.Count(names.Contains)} of {side.Count} side streets named");
    }

    [Fact]
    public void Names_stand_on_their_streets_and_read_upright()
    {
        const int z = 17;
        var labels = new LabelPlan(City, z).Labels;
        // Width of the whole world in pixels, 33,554,432 at zoom 17. Dividing a label's position
        // by it gives the 0 to 1 coordinates that FromUnit takes.
        double scale = 256.0 * (1 << z);
        var high = City.Model.Streets.Where(s => s.Name == "High Street").ToList();

        var placed = labels.Where(l => l.Text == "High Street").ToList();
        Assert.NotEmpty(placed);
        foreach (var label in placed)
        {
            var at = WebMercator.FromUnit(label.X / scale, label.Y / scale);
            var point = new NetTopologySuite.Geometries.Point(at.Longitude, at.Latitude);
            // The nearest of the street's lines counts. Degrees become metres at about 65,000 m
            // each, the length of a degree of longitude at 54.1° north.
            double metres = high.Min(s => s.Line.Distance(point)) * 111_000 * Math.Cos(54.1 * Math.PI / 180);
            Assert.True(metres < 3, $"High Street's name stands {metres:0.0} m from it");
        }

        // Left to right; a nearly north-south name (within about 11° of it) reads from bottom to top.
        Assert.All(labels, l => Assert.InRange(l.Angle, -101.4f, 78.7f));
    }
}
