using System.Numerics;
using Wispwatch.City;

namespace Wispwatch.Platform.Tests.CityView;

/// <summary>The simulated camera's city, drawn on the processor as the headless host draws it.</summary>
public class CityCameraTests
{
    private static readonly Lazy<ScenePictureSource> City = new(() => CityCamera.Create(CityModel.OpenDefault()));

    // Market Square, in the middle of its paving, as the hunt content places it.
    private const double SquareLat = 54.1052518, SquareLng = -2.5591000;

    private static Texture Picture(double lat, double lng, PhoneAttitude attitude, int width = 180, int height = 180, float fov = 52.59f)
    {
        var picture = new Texture(width, height);
        var device = new CameraDevice("back (wide-angle)", false, "WideAngle", 5.6f, 4.2f, [4.25f]);
        City.Value.Render(new CameraView(device, lat, lng, 1.7f, attitude, fov, 0), picture);
        return picture;
    }

    [Fact]
    public void Upright_in_the_square_the_camera_sees_night_sky_above_and_lit_ground_below()
    {
        var picture = Picture(SquareLat, SquareLng, PhoneAttitude.UprightFacingNorth);
        Save(picture, "city-square-north");
        var (r, g, b, _) = picture.GetPixel(90, 2);
        Assert.True(b > r && b > 20 && r < 60, $"the top of the picture is not night sky: {r},{g},{b}");
        var ground = picture.GetPixel(90, 178);
        Assert.True(ground.R + ground.G + ground.B > 40, "the ground under the phone is black");
        Assert.NotEqual(picture.GetPixel(90, 2), ground);
    }

    [Fact]
    public void Looking_at_a_building_from_across_the_street_fills_the_view_with_its_wall()
    {
        // The tall block on the square's north side (an occlusion block of the area is copied from it) stands ahead.
        var city = CityModel.OpenDefault();
        var frame = city.Frame;
        var (east, north) = frame.ToMetres(SquareLat, SquareLng);
        var ahead = city.Buildings
            .Select(b => (Building: b, Centre: b.OutlineMetres.Aggregate(Vector2.Zero, (s, p) => s + p) / b.OutlineMetres.Count))
            .Where(b => b.Centre.Y > north + 15 && MathF.Abs(b.Centre.X - (float)east) < 10)
            .OrderBy(b => b.Centre.Y).First();
        var open = Picture(SquareLat, SquareLng, new PhoneAttitude(180, 90, 0));
        var wall = Picture(SquareLat, SquareLng, PhoneAttitude.UprightFacingNorth);
        Save(wall, "city-square-wall");
        // Looking north at the horizon the middle shows the building; looking south down the open square, sky.
        var mid = wall.GetPixel(90, 80);
        var sky = open.GetPixel(90, 20);
        Assert.True(mid.R > sky.R + 20, $"no wall ahead towards {ahead.Building.Name ?? ahead.Building.Id}: {mid} against the sky {sky}");
    }

    [Fact]
    public void Looking_down_in_the_square_the_camera_sees_its_paving_slabs_not_one_flat_colour()
    {
        // As a player aiming at the bottle on the ground does.
        var picture = Picture(SquareLat, SquareLng, new PhoneAttitude(0, 25, 0));
        Save(picture, "city-square-paving");
        int joints = 0, slabs = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                if (r + g + b < 180) joints++; else slabs++;
            }
        Assert.InRange(joints / (double)(joints + slabs), 0.02, 0.4);
    }

    private static void Save(Texture t, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "city-pictures");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), PictureCodec.EncodePng(t.Width, t.Height, t.Pixels));
    }
}
