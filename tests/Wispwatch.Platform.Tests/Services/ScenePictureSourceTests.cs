/*
 * Checks that ScenePictureSource photographs a 3D scene from where the simulated phone stands and
 * looks. Scene axes are x north, y up and z west, in metres from the latitude and longitude given
 * to the constructor. The first tests compare Pose, the camera's position and rotation for a view,
 * with known directions and with the AR rig's own formula. The later ones run the whole path:
 * coloured blocks in a scene, a SimulatedPhone whose cameras use the source, Advance to take a
 * picture, and the colour of its centre pixel.
 */
using System.Numerics;
using Wispwatch.Platform.Tests.Engine;

namespace Wispwatch.Platform.Tests.Services;

public class ScenePictureSourceTests
{
    private const double Lat = 54.0, Lng = -2.0;

    /// <summary>
    /// Passes when the two points lie closer together than the tolerance, which is in metres for
    /// positions.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0)]    // upright, facing north (+x)
    [InlineData(90, 90, 0, 0, 0, -1, 0, 1, 0)]  // upright, facing east (−z)
    [InlineData(0, 0, 0, 0, -1, 0, 1, 0, 0)]    // flat, top edge towards north: looking down, north at the picture's top
    [InlineData(0, 90, 90, 1, 0, 0, 0, 0, -1)]  // upright, facing north, top edge turned to the right (east)
    [InlineData(180, 120, 0, -0.866, 0.5, 0, 0.5, 0.866, 0)] // facing south, tipped back 30° towards the sky
    public void The_camera_looks_out_of_the_phones_back_with_the_top_edge_up(float heading, float tilt, float roll,
        float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // An empty scene is enough, because only the pose is looked at and nothing is drawn.
        var source = new ScenePictureSource(new SceneObject("City"), Lat, Lng);
        var view = View(new PhoneAttitude(heading, tilt, roll), Lat, Lng);
        var (position, rotation) = source.Pose(view);
        Near(new Vector3(0, 1.5f, 0), position);
        // The camera looks along its own +z with +y up, so turning these two axes gives the
        // directions in the table. The wider tolerance is needed because the last row is rounded:
        // cos 30° is written as 0.866.
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, rotation), 1e-3f);
        Near(new Vector3(ux, uy, uz), Vector3.Transform(Vector3.UnitY, rotation), 1e-3f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(37, 75, -12)]
    [InlineData(200, 130, 30)]
    public void The_picture_is_taken_the_way_the_AR_rig_turns_its_camera_from_the_gyroscope(float heading, float tilt, float roll)
    {
        // The rig sits in a container turned (0.5, −0.5, 0.5, 0.5) and takes the attitude, then a half turn about z: 3D
        // objects it places in the same frame line up with the picture.
        var attitude = new PhoneAttitude(heading, tilt, roll);
        // A quaternion product applies its right-hand factor first, so the half turn acts in the
        // camera's own frame and the container's turn comes last.
        var rig = new Quaternion(0.5f, -0.5f, 0.5f, 0.5f) * (attitude.ToQuaternion() * new Quaternion(0, 0, 1, 0));
        var (_, rotation) = new ScenePictureSource(new SceneObject("City"), Lat, Lng).Pose(View(attitude, Lat, Lng));
        // Measured as an angle because a quaternion and its negative are the same rotation, which
        // a comparison by component would report as different.
        Assert.True(Rotations.Angle(rig, rotation) < 0.05f, $"picture turned {Rotations.Angle(rig, rotation)}° away from the rig");
    }

    [Fact]
    public void The_camera_stands_where_the_phone_stands_in_metres_east_and_north_of_the_origin()
    {
        var source = new ScenePictureSource(new SceneObject("City"), Lat, Lng);
        var (lat, lng) = GeoSteps.Offset(Lat, Lng, 120, -45);
        var (position, _) = source.Pose(View(PhoneAttitude.UprightFacingNorth, lat, lng));
        // West is +z, so 45 m west gives z = 45, and y is the view's 1.5 m camera height.
        Near(new Vector3(120, 1.5f, 45), position, 0.01f); // 120 m north, 45 m west
        // Latitude ends at 90°, so an origin at 91 is turned down on construction.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScenePictureSource(new SceneObject("City"), 91, 0));
    }

    [Fact]
    public void The_phones_camera_shows_the_surroundings_it_is_turned_to()
    {
        var city = new SceneObject("City");
        // Red stands 30 m north (+x) and blue 30 m east (−z), so the centre colour alone tells
        // which way the camera looks.
        Block(city, "North tower", new Vector3(30, 5, 0), new Vector4(1, 0, 0, 1));
        Block(city, "East tower", new Vector3(0, 5, -30), new Vector4(0, 0, 1, 1));
        var phone = new SimulatedPhone(new MemoryDebugLog(), Lat, Lng, seed: 1);
        phone.Permissions.Set(SimulatedCameraService.Permission, true);
        var source = new ScenePictureSource(city, Lat, Lng);
        phone.Cameras.Source = source;
        var camera = phone.Cameras.Open("back (wide-angle)", 90, 160);
        camera.Play();

        // The picture follows the phone only when simulated time moves, so each change of attitude
        // needs an Advance before the centre is read.
        phone.Advance(0.1);
        Assert.Equal((255, 0, 0), Centre(camera));
        // Column 45 is the middle of the 90 pixel width and row 0 is the top edge.
        var top = camera.Texture.GetPixel(45, 0); // above the tower: sky
        Assert.True(top.B > top.R && top.B > 150, $"expected sky at the top, got {top}");

        phone.Attitude = phone.Attitude with { Heading = 90 };
        phone.Advance(0.1);
        Assert.Equal((0, 0, 255), Centre(camera));

        // Facing south, both towers are out of the middle. Seeing either colour there would mean
        // that the camera had not turned or that the view was mirrored.
        phone.Attitude = phone.Attitude with { Heading = 180 };
        phone.Advance(0.1);
        var behind = Centre(camera);
        Assert.NotEqual((255, 0, 0), behind);
        Assert.NotEqual((0, 0, 255), behind);
    }

    [Fact]
    public void On_a_phone_lying_face_up_the_back_camera_sees_the_ground_and_the_front_one_what_hangs_above()
    {
        var city = new SceneObject("City");
        Block(city, "Ground", new Vector3(0, -0.5f, 0), new Vector4(0, 1, 0, 1), new Vector3(100, 1, 100));
        // The lantern hangs 6 m up, above the phone's camera, so only a camera facing upwards can
        // have it in the middle.
        Block(city, "Lantern", new Vector3(0, 6, 0), new Vector4(1, 0, 0, 1), new Vector3(4, 1, 4));
        var phone = new SimulatedPhone(new MemoryDebugLog(), Lat, Lng, seed: 1) { Attitude = PhoneAttitude.FlatTopTowardsNorth };
        phone.Permissions.Set(SimulatedCameraService.Permission, true);
        phone.Cameras.Source = new ScenePictureSource(city, Lat, Lng);
        var back = phone.Cameras.Open("back (wide-angle)", 48, 64);
        var front = phone.Cameras.Open("front", 48, 64);
        back.Play();
        // Both cameras play at once from one source, so a picture for one must not disturb the
        // other's.
        front.Play();
        phone.Advance(0.1);
        Assert.Equal((0, 255, 0), Centre(back));
        Assert.Equal((255, 0, 0), Centre(front));
    }

    private static (byte R, byte G, byte B) Centre(ICameraPicture camera)
    {
        var px = camera.GetPixels32();
        // Pixels are stored row by row with four bytes each. For 90 by 160 the centre is (80 × 90
        // + 45) × 4 = byte 28980.
        int i = (camera.Height / 2 * camera.Width + camera.Width / 2) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>
    /// Adds a box to the scene, 8 by 10 by 8 metres unless a size is given. The material is unlit
    /// so that its base colour reaches the picture unshaded, which the exact colour comparisons
    /// rely on.
    /// </summary>
    private static void Block(SceneObject city, string name, Vector3 centre, Vector4 colour, Vector3? size = null)
    {
        var o = city.CreateChild(name);
        o.Transform.Position = centre;
        o.Transform.LocalScale = size ?? new Vector3(8, 10, 8);
        o.AddComponent(new MeshHolder { Mesh = Meshes.Box() });
        o.AddComponent(new MeshRenderer { Material = new Material { BaseColour = colour, Unlit = true } });
    }

    private static CameraView View(PhoneAttitude attitude, double lat, double lng) =>
        new(new CameraDevice("back", false, "WideAngle", 5.6f, 4.2f, [4.25f]), lat, lng, 1.5f, attitude, 60f, 0);
}
