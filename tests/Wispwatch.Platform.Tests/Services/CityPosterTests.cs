using System.Numerics;
using Wispwatch.City;

namespace Wispwatch.Platform.Tests.Services;

/// <summary>
/// The sponsors' posters as the simulated camera's city shows them on their shops: a phone held up in front of one,
/// through the camera the offers screen opens (half a 540 × 960 screen), gets a picture whose QR code is the printed one.
/// </summary>
public class CityPosterTests
{
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("marketsquare", "Corvid Coffee House")]
    [InlineData("library", "Hollow Oak Books")]
    public void A_phone_held_up_to_a_shops_poster_sees_its_printed_code(string areaId, string shop)
    {
        var file = Path.Combine(Repository(), "assets", "Resources", "Posters", areaId + ".png");
        var poster = PictureCodec.Decode(File.ReadAllBytes(file), "Posters/" + areaId);
        var reader = new ZXingQrCodeReader();
        var printed = reader.Decode(poster.Pixels, poster.Width, poster.Height);
        var city = CityModel.OpenDefault();
        var source = CityCamera.Create(city, new SoftwareSceneDrawer(), [new CitySurroundings.Poster(shop, poster, 0.21f, 0.297f)]);

        // Where the poster hangs (AR frame: x north, y up, z west) and which way it faces.
        var mesh = source.Surroundings.FindDeep("Poster " + shop)?.GetComponent<MeshHolder>()?.Mesh;
        Assert.NotNull(mesh);
        var corners = mesh.Positions;
        var centre = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / corners.Length;
        // The quad's normals point out of the shop, towards the street.
        Assert.NotNull(mesh.Normals);
        var outwards = Vector2.Normalize(new Vector2(mesh.Normals[0].X, mesh.Normals[0].Z));

        var stand = new Vector2(centre.X, centre.Z) + outwards * 0.9f;
        var (lat, lng) = GeoSteps.Offset(city.CentreLatitude, city.CentreLongitude, stand.X, -stand.Y);
        float heading = MathF.Atan2(outwards.Y, -outwards.X) * 180f / MathF.PI; // looking back along -outwards: north -x, east +z
        heading = (heading + 360f) % 360f;
        var phone = new SimulatedPhone(new MemoryDebugLog(), lat, lng) { Attitude = new PhoneAttitude(heading, 90, 0), CameraHeightMetres = 1.3f };
        phone.Permissions.Set(SimulatedCameraService.Permission, true);
        phone.Cameras.Source = source;
        var camera = phone.Cameras.Open(phone.Cameras.Devices[0].Name, 270, 480);
        camera.Play();
        phone.Advance(1 / 30.0);
        phone.Advance(1 / 30.0);

        var picture = camera.GetPixels32();
        Assert.NotNull(printed);
        Assert.Equal(printed, reader.Decode(picture, camera.Width, camera.Height));
    }
}
