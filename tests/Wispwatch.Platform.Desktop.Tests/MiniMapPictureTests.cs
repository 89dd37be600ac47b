using NetTopologySuite.Geometries;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public sealed class MiniMapPictureTests : IDisposable
{
    // A park north-east of the phone and a road running east-west through it, read by the shared city model.
    private static readonly string CityConfig = Path.Combine(AppContext.BaseDirectory, "MillGreen", "millgreen.json");
    private static CityModel City => CityModel.Open(CityConfig);

    private readonly string _folder = Directory.CreateTempSubdirectory("wispwatch-minimap-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_mini_map_opens_the_shared_city_with_its_kinds_and_longitude_first_geometry()
    {
        var map = MiniMapCity.Open(CityConfig, out var problem);
        Assert.Null(problem);
        Assert.Same(CityModel.Open(CityConfig), map);
        var park = Assert.Single(map!.Areas);
        Assert.Equal((AreaKind.Park, "Mill Green"), (park.Kind, park.Name));
        Assert.Equal(new Coordinate(-2.7995, 54.0470), park.Shape.ExteriorRing.Coordinates[0]);
        var road = Assert.Single(map.Streets);
        Assert.Equal((StreetKind.Primary, 12.0), (road.Kind, road.WidthMetres));
        Assert.Empty(map.Buildings);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"features":[{"geometry":{"type":"LineString","coordinates":[["a","b"]]}}]}""")]
    [InlineData(null)]
    public void What_is_not_a_usable_city_leaves_the_grid_and_says_which_file(string? geojson)
    {
        var config = Path.Combine(_folder, "town.json");
        File.WriteAllText(config, File.ReadAllText(CityConfig).Replace("millgreen.geojson", "town.geojson"));
        if (geojson != null) File.WriteAllText(Path.Combine(_folder, "town.geojson"), geojson);

        Assert.Null(MiniMapCity.Open(config, out var problem));
        Assert.Contains("town.", problem);
    }

    [Fact]
    public void No_city_named_is_a_grid_without_a_complaint()
    {
        Assert.Null(MiniMapCity.Open(null, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void Draws_the_city_north_up_around_the_phone_and_turns_clicks_into_places()
    {
        var picture = new MiniMapPicture(200, 200, City) { MetresAcross = 400 };
        picture.Render(54.0466, -2.8007, heading: 0);
        // The park lies about 80 m east and 65 m north: right of and above the centre.
        var park = ViewPixel(picture, 100 + (int)(0.0017 * 111320 * Math.Cos(54.0466 * Math.PI / 180) / 2), 100 - (int)(0.0007 * 111320 / 2));
        Assert.Equal((182, 214, 160), park);
        // The road runs through the phone's row; left of the phone it is white.
        Assert.Equal((255, 255, 255), ViewPixel(picture, 20, 100));
        // The phone's marker: a blue dot at its centre, the wedge above it (north), clear in the corners.
        var marker = picture.Marker;
        Assert.Equal((30, 100, 230, 255), marker.GetPixel(marker.Width / 2, marker.Height / 2));
        Assert.Equal((90, 140, 240, 255), marker.GetPixel(marker.Width / 2, marker.Height / 2 - 15));
        Assert.Equal(0, marker.GetPixel(marker.Width / 2, marker.Height / 2 + 15).Item4);

        var (lat, lng) = picture.ToGeo(100, 100);
        Assert.Equal(54.0466, lat, 6);
        Assert.Equal(-2.8007, lng, 6);
        var (_, east) = picture.ToGeo(150, 100);
        Assert.Equal(100, GeoSteps.DistanceMetres(54.0466, -2.8007, 54.0466, east), 0);
        Assert.True(east > -2.8007);
    }

    [Fact]
    public void Walking_moves_the_view_over_the_drawn_surroundings_and_they_are_drawn_again_only_past_their_edge_or_at_a_new_zoom()
    {
        var picture = new MiniMapPicture(200, 200, City) { MetresAcross = 400 };
        picture.Render(54.0466, -2.8007, heading: 0);
        int EastEdgeOfThePark() => Enumerable.Range(0, 200).Last(x => ViewPixel(picture, x, 65) == (182, 214, 160));
        int edge = EastEdgeOfThePark();
        int version = picture.Texture.Version;
        // 20 m east: the park shows 10 view pixels further left, with no drawing and no new upload.
        picture.Render(54.0466, -2.8007 + 20 / (111320 * Math.Cos(54.0466 * Math.PI / 180)), heading: 90);
        Assert.Equal(edge - 10, EastEdgeOfThePark());
        Assert.Equal(version, picture.Texture.Version);
        Assert.Equal(1, picture.Redraws);
        // 450 m east the view would leave what was drawn (400 m to each side): drawn again around the phone.
        picture.Render(54.0466, -2.8007 + 450 / (111320 * Math.Cos(54.0466 * Math.PI / 180)), heading: 90);
        Assert.Equal(2, picture.Redraws);
        Assert.Equal(1f / 3, picture.Window.X, 5);
        Assert.Equal(1f / 3, picture.Window.Y, 5);
        picture.MetresAcross = 200;
        picture.Render(54.0466, -2.8007 + 450 / (111320 * Math.Cos(54.0466 * Math.PI / 180)), heading: 90);
        Assert.Equal(3, picture.Redraws);
    }

    [Fact]
    public void Without_a_city_draws_a_grid_that_stays_on_the_ground()
    {
        var picture = new MiniMapPicture(100, 100, null) { MetresAcross = 200 };
        picture.Render(0.0001, 0.0001, 0);
        int Lines() => Enumerable.Range(0, 100).Count(x => ViewPixel(picture, x, 10) == (190, 186, 178));
        Assert.InRange(Lines(), 3, 8); // a line every 50 m over 200 m, each 1–2 pixels wide
        var before = Enumerable.Range(0, 100).Where(x => ViewPixel(picture, x, 10) == (190, 186, 178)).First();
        picture.Render(0.0001, 0.0001 + 10 / 111320.0, 0); // 10 m east: the grid moves 5 pixels left
        var after = Enumerable.Range(0, 100).Where(x => ViewPixel(picture, x, 10) == (190, 186, 178)).First();
        Assert.InRange((before - after + 25) % 25, 4, 6);
    }

    /// <summary>The colour the view shows at (x, y) from its top left: the pixel of the picture under the view's window.</summary>
    private static (int, int, int) ViewPixel(MiniMapPicture picture, int x, int y)
    {
        var t = picture.Texture;
        var w = picture.Window;
        int px = (int)MathF.Floor(w.X * t.Width + x + 0.5f);
        int py = (int)MathF.Floor((1 - w.Y - w.Height) * t.Height + y + 0.5f);
        var (r, g, b, _) = t.GetPixel(px, py);
        return (r, g, b);
    }
}
