using System.Numerics;
using Wispwatch.City;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Ar;

/// <summary>
/// The shipped occlusion blocks stand where the simulated camera shows buildings: each block's corners are the corners of
/// one building of the city model and it is as high, so a spirit hidden by a block is hidden by a building the player sees.
/// </summary>
public class OcclusionFootprintTests
{
    [Fact]
    public void Every_shipped_occlusion_block_is_a_building_of_the_city()
    {
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:9/"));
        using var host = new HeadlessHost(new Wispwatch.Platform.ScreenRegistry(), new HeadlessOptions { ResourcesFolder = Repository.Resources });
        LocationHandle.loadAreas(host);
        var city = CityModel.OpenDefault();
        int blocks = 0;
        foreach (var area in LocationHandle.locations!)
            foreach (var block in area.occlusions)
            {
                blocks++;
                var corners = block.Points.Select(p => city.Frame.ToVector(p.Latitude, p.Longitude)).ToList();
                var centre = corners.Aggregate(Vector2.Zero, (s, p) => s + p) / corners.Count;
                var building = city.Buildings.MinBy(b => Vector2.Distance(b.OutlineMetres.Aggregate(Vector2.Zero, (s, p) => s + p) / b.OutlineMetres.Count, centre))!;
                foreach (var corner in corners)
                    Assert.True(building.OutlineMetres.Min(p => Vector2.Distance(p, corner)) < 0.5f,
                        $"block {block.LocationID} of {area.LocationID} has a corner {corner} that is no corner of building {building.Id ?? building.Name}");
                Assert.Equal(building.HeightMetres, block.height, 0.5);
            }
        Assert.True(blocks > 20, $"only {blocks} occlusion blocks in the shipped content");
    }
}
