/*
 * Checks the demo city's terrain: the size and slope of its hills, the river's level bed, and that
 * heights depend on position alone, whether asked singly, by degrees or as a grid. Positions are
 * metres east and north in the city's frame.
 */
using Wispwatch.City;

namespace Wispwatch.City.Tests;

public sealed class TerrainModelTests
{
    [Fact]
    public void The_hills_are_gentle_but_there_are_hills()
    {
        var terrain = Quillmoor.Model.Terrain;
        double lowest = double.MaxValue, highest = double.MinValue, steepest = 0;
        const double step = 25;
        for (double e = -1500; e <= 1500; e += step)
        for (double n = -1000; n <= 1000; n += step)
        {
            double h = terrain.HeightAt(e, n);
            lowest = Math.Min(lowest, h);
            highest = Math.Max(highest, h);
            // Slope is the rise to the next point divided by 25 m, so the upper limit of 0.07
            // allows 1.75 m per step. The lower limit fails on flat ground.
            steepest = Math.Max(steepest, Math.Abs(terrain.HeightAt(e + step, n) - h) / step);
            steepest = Math.Max(steepest, Math.Abs(terrain.HeightAt(e, n + step) - h) / step);
        }

        Assert.InRange(highest - lowest, 12, 45);
        Assert.InRange(steepest, 0.005, 0.07);
        Assert.InRange(lowest, TerrainModel.LowestMetres, TerrainModel.HighestMetres);
        Assert.InRange(highest, TerrainModel.LowestMetres, TerrainModel.HighestMetres);
    }

    [Fact]
    public void The_river_lies_level_between_its_banks_and_the_ground_rises_away_from_it()
    {
        var city = Quillmoor.Model;
        var river = city.Waters[0].Shape;
        // InteriorPoint lies inside the shape, which a centroid need not do on a bending river.
        var middle = river.InteriorPoint.Coordinate;
        var (east, north) = city.Frame.ToMetres(middle.Y, middle.X);

        Assert.Equal(city.Terrain.WaterLevelAt(east), city.Terrain.HeightAt(east, north), 6);
        // Three metres north must still be at water level; 600 m to either side the ground must be
        // over 3 m higher.
        Assert.Equal(city.Terrain.WaterLevelAt(east), city.Terrain.HeightAt(east, north + 3), 6);
        Assert.True(city.Terrain.HeightAt(east, north + 600) > city.Terrain.WaterLevelAt(east) + 3);
        Assert.True(city.Terrain.HeightAt(east, north - 600) > city.Terrain.WaterLevelAt(east) + 3);
        Assert.True(city.Terrain.WaterLevelAt(-1000) > city.Terrain.WaterLevelAt(1000), "the river flows east");
    }

    [Fact]
    public void Heights_are_a_function_of_position_alone()
    {
        var a = Quillmoor.Model.Terrain;
        // Read builds a second model instead of returning the shared one, so exact equality shows
        // that heights do not vary between loads.
        var b = CityModel.Read(Quillmoor.ConfigPath).Terrain;
        var (lat, lng) = a.Frame.ToGeo(321.5, -87.25);

        Assert.Equal(a.HeightAt(321.5, -87.25), b.HeightAt(321.5, -87.25));
        Assert.Equal(a.HeightAt(321.5, -87.25), a.HeightAtGeo(lat, lng), 9);
        // An unknown position gives NaN, not a plausible height.
        Assert.True(double.IsNaN(a.HeightAt(double.NaN, 0)));
    }

    [Theory]
    [InlineData(-1500, -1000, 37.5)]   // the town, across the river
    [InlineData(-40000, 25000, 900)]   // far out on the moor
    public void A_grid_of_heights_is_the_heights_of_its_points(double west, double south, double step)
    {
        var terrain = Quillmoor.Model.Terrain;
        var easts = Enumerable.Range(0, 80).Select(i => west + i * step).ToArray();
        var norths = Enumerable.Range(0, 60).Select(i => south + i * step).ToArray();
        var grid = new double[easts.Length * norths.Length];

        terrain.HeightsOnGrid(easts, norths, grid);

        for (int r = 0; r < norths.Length; r++)
            for (int c = 0; c < easts.Length; c++)
                Assert.Equal(terrain.HeightAt(easts[c], norths[r]), grid[r * easts.Length + c], 9);
        // The grid needs 4800 places, so an array of 10 must be refused.
        Assert.Throws<ArgumentException>(() => terrain.HeightsOnGrid(easts, norths, new double[10]));
    }
}
