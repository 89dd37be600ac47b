/*
 * Checks the model read from the demo city: its contents, its outlines in metres, its box queries,
 * the sharing of opened models and the ground under buildings. The tests take the model from
 * Quillmoor.Model, which goes through CityModel.Open and so gives them one shared instance; they
 * only read from it. Expected query results come from a plain scan over the features' envelopes.
 */
using Wispwatch.City;

namespace Wispwatch.City.Tests;

public sealed class CityModelTests
{
    [Fact]
    public void The_demo_city_reads_with_its_buildings_streets_areas_river_centre_and_region()
    {
        var city = Quillmoor.Model;

        Assert.Equal("Quillmoor", city.Name);
        Assert.Equal(54.105, city.CentreLatitude, 6);
        Assert.Equal(-2.56, city.CentreLongitude, 6);
        Assert.Equal(1500, city.Region.SouthNorthMetres);
        Assert.Equal(-2.5768728, city.Region.Bounds.West, 7);
        Assert.Equal(54.1117449, city.Region.Bounds.North, 7);
        Assert.True(city.Buildings.Count > 2500);
        Assert.All(city.Buildings, b => Assert.True(b.HeightMetres > 0));
        Assert.Contains(city.Buildings, b => b.Name is not null);
        Assert.Contains(city.Streets, s => s.Name == "High Street" && s.Kind == StreetKind.Primary && s.WidthMetres == 14);
        // Assert.Single also demands that no second street is a bridge.
        var bridge = Assert.Single(city.Streets, s => s.IsBridge);
        Assert.Equal("Quill Bridge", bridge.Name);
        Assert.Contains(city.Areas, a => a.Name == "St Wendel's Churchyard" && a.Kind == AreaKind.Cemetery);
        Assert.Contains(city.Areas, a => a.Kind == AreaKind.Square);
        var river = Assert.Single(city.Waters);
        Assert.Equal("Quill Water", river.Name);
        Assert.True(city.DataBounds.Contains(city.CentreLatitude, city.CentreLongitude));
    }

    [Fact]
    public void Outlines_in_metres_are_counter_clockwise_and_lie_where_their_degrees_do()
    {
        var city = Quillmoor.Model;
        var square = city.Areas.First(a => a.Name == "Market Square");
        var corner = square.Shape.ExteriorRing.Coordinates[0];
        // Coordinates hold longitude in X and latitude in Y, while ToMetres takes latitude first.
        var (east, north) = city.Frame.ToMetres(corner.Y, corner.X);

        // Searches the whole outline because the corner's place in it may change when a ring is
        // turned round. The centimetre of tolerance covers the single-precision points.
        Assert.Contains(square.OutlineMetres, p => Math.Abs(p.X - east) < 0.01 && Math.Abs(p.Y - north) < 0.01);
        Assert.All(city.Buildings.Select(b => b.OutlineMetres).Append(square.OutlineMetres), ring => Assert.True(SignedArea(ring) > 0));
    }

    [Theory]
    [InlineData(-2.5600, 54.1050, -2.5580, 54.1060)] // the market square and High Street
    [InlineData(-2.5800, 54.0950, -2.5300, 54.1150)] // the whole town
    [InlineData(-2.5700, 54.1030, -2.5690, 54.1034)] // a strip over the river
    [InlineData(10.0, 50.0, 10.1, 50.1)]              // nowhere near the town
    public void A_box_query_finds_exactly_the_features_whose_boxes_meet_it(double west, double south, double east, double north)
    {
        var city = Quillmoor.Model;
        var box = new GeoBounds(west, south, east, north);
        var envelope = box.ToEnvelope();

        // Sets make the order of results irrelevant. The box far from town expects empty sets on
        // both sides.
        Assert.Equal(
            city.Buildings.Where(b => b.Footprint.EnvelopeInternal.Intersects(envelope)).ToHashSet(),
            city.BuildingsIn(box).ToHashSet());
        Assert.Equal(
            city.Streets.Where(s => s.Line.EnvelopeInternal.Intersects(envelope)).ToHashSet(),
            city.StreetsIn(box).ToHashSet());
        Assert.Equal(city.Areas.Where(a => a.Shape.EnvelopeInternal.Intersects(envelope)).ToHashSet(), city.AreasIn(box).ToHashSet());
        Assert.Equal(city.Waters.Where(w => w.Shape.EnvelopeInternal.Intersects(envelope)).ToHashSet(), city.WatersIn(box).ToHashSet());
        var into = new List<CityBuilding>();
        city.BuildingsIn(box, into);
        Assert.Equal(city.BuildingsIn(box).Count, into.Count);
    }

    [Fact]
    public void A_query_into_a_kept_list_allocates_nothing_once_the_list_has_room()
    {
        var city = Quillmoor.Model;
        var box = new GeoBounds(-2.5620, 54.1040, -2.5580, 54.1065);
        var buildings = new List<CityBuilding>();
        var streets = new List<CityStreet>();
        // The first calls grow the lists to the size needed; Clear later keeps that capacity.
        city.BuildingsIn(box, buildings);
        city.StreetsIn(box, streets);
        // Without a hit the allocation check would pass without adding anything to this list.
        Assert.NotEmpty(buildings);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            buildings.Clear();
            streets.Clear();
            city.BuildingsIn(box, buildings);
            city.StreetsIn(box, streets);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Opening_the_same_configuration_twice_gives_the_one_shared_model_and_reading_gives_a_fresh_one()
    {
        var first = CityModel.Open(Quillmoor.ConfigPath);
        // The extra "." makes a different string for the same file, so sharing must not depend on
        // how the path is spelled.
        var again = CityModel.Open(Path.Combine(Path.GetDirectoryName(Quillmoor.ConfigPath)!, ".", "quillmoor.json"));
        var fresh = CityModel.Read(Quillmoor.ConfigPath);

        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        Assert.Equal(first.Buildings.Count, fresh.Buildings.Count);
    }

    [Fact]
    public void Every_building_stands_on_the_lowest_ground_under_its_corners()
    {
        var city = Quillmoor.Model;
        foreach (var b in city.Buildings.Take(400))
        {
            // The lowest corner counts, so on a slope no corner of the building hangs above the
            // ground.
            var heights = b.OutlineMetres.Select(p => city.Terrain.HeightAt(p.X, p.Y)).ToList();
            Assert.Equal(heights.Min(), b.GroundMetres, 9);
            Assert.Equal(b.GroundMetres + b.HeightMetres, b.RoofMetres, 9);
        }
    }

    /// <summary>
    /// Shoelace formula, positive for counter-clockwise rings with x east and y north. The unit
    /// square (0,0), (1,0), (1,1), (0,1) sums to 2 and gives 1; reversed it gives -1. Casting
    /// before multiplying keeps the products in double precision.
    /// </summary>
    private static double SignedArea(IReadOnlyList<System.Numerics.Vector2> ring)
    {
        double sum = 0;
        for (int i = 0; i < ring.Count; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Count];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }

        return sum / 2;
    }
}
