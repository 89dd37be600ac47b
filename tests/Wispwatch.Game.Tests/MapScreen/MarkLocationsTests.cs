/*
 * Checks MarkLocations, a component that draws one red loop per area. The test adds it by hand to
 * the Markers object of an open map and gives it the map before the first step. It then compares a
 * corner of alpha's loop with the map's own conversion, before and after the map is moved.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.MapScreen;

public sealed class MarkLocationsTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    [Fact]
    public void The_simple_drawer_gives_every_area_a_thin_red_loop_following_the_map_at_height_0_1()
    {
        using var host = _hunt.Open();
        var map = LocationHandle.instance!.map!;
        var drawer = host.Get("Markers").AddComponent<MarkLocations>();
        drawer.map = map;
        host.Step(2);

        Assert.Equal(LocationHandle.locations!.Count, drawer.lines.Count);
        var (alpha, line) = drawer.lines.First(l => l.Key.LocationID == "alpha");
        Assert.True(line.Loop);
        Assert.Equal(1f, line.Width);
        Assert.Equal(new Vector4(1, 0, 0, 1), line.Material!.BaseColour);
        Assert.True(line.Material.Unlit);
        var corner = map.GeoToWorldPosition(new LatLng(alpha.Points[2].Latitude, alpha.Points[2].Longitude), queryHeight: false);
        Assert.Equal(new Vector3(corner.X, 0.1f, corner.Z), line.Points[2]);

        // 0.001 degrees of latitude is about 111 m, far enough to shift the corner clearly.
        map.UpdateMap(new LatLng(HuntFixture.OriginLatitude + 0.001, HuntFixture.OriginLongitude));
        host.Step();
        var moved = map.GeoToWorldPosition(new LatLng(alpha.Points[2].Latitude, alpha.Points[2].Longitude), queryHeight: false);
        // Without this check the next one would also pass if the map had not moved at all.
        Assert.NotEqual(corner, moved);
        Assert.Equal(new Vector3(moved.X, 0.1f, moved.Z), line.Points[2]);
    }
}
