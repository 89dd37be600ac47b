/*
 * Drives SimulatedPhone by hand: Advance moves its clock, and with it walking, GPS start-up and
 * camera pictures, so no test waits in real time. Phone gives a phone at a fixed place with a
 * fixed seed, PhoneWithCamera adds the camera permission, and RunSeconds steps through time at 60
 * frames a second. Location and camera deliver nothing without their permission, so tests grant it
 * before expecting data. ViewRecorder takes the place of the picture source where a test needs to
 * know what view the camera was given. Attitude and compass use east, north, up as x, y, z, while
 * the gyroscope test works in the AR frame.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Services;

public class SimulatedPhoneTests
{
    /// <summary>
    /// Compares by distance and not by equality, because turning a vector by a quaternion leaves
    /// small rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The fixed seed makes random parts such as GPS noise come out the same in each run.
    /// </summary>
    private static SimulatedPhone Phone() => new(new MemoryDebugLog(), 54.0, -2.0, seed: 1);

    [Fact]
    public void Attitude_maps_the_phone_frame_into_east_north_up()
    {
        // Lying flat with its top to the north, the phone has its right edge, top edge and screen
        // along east, north and up, so no turn is needed.
        Assert.Equal(Quaternion.Identity, PhoneAttitude.FlatTopTowardsNorth.ToQuaternion());
        var upright = PhoneAttitude.UprightFacingNorth.ToQuaternion();
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitX, upright)); // right edge east
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, upright)); // top edge up
        Near(new Vector3(0, 1, 0), PhoneAttitude.UprightFacingNorth.CameraDirectionEnu()); // camera north
        Near(new Vector3(1, 0, 0), new PhoneAttitude(90, 90, 0).CameraDirectionEnu()); // heading 90 looks east
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, new PhoneAttitude(0, 0, 90).ToQuaternion())); // roll turns the top right
    }

    [Fact]
    public void Compass_sees_the_field_in_the_phone_frame_plus_disturbance()
    {
        var phone = Phone();
        phone.Compass.Enabled = true;
        // With no declination magnetic north is true north, so the field has no east part: 18
        // towards north and 46 downwards.
        phone.Compass.Declination = 0;
        phone.Attitude = PhoneAttitude.FlatTopTowardsNorth;
        Near(new Vector3(0, 18, -46), phone.Compass.RawVector);
        phone.Compass.Disturbance = new Vector3(5, 0, 0);
        Near(new Vector3(5, 18, -46), phone.Compass.RawVector);
        // With the top towards east the right edge points south, so the northward 18 appears as
        // -18 on x and nothing is left on y.
        phone.Attitude = new PhoneAttitude(90, 0, 0); // top towards east: north lies to the left
        phone.Compass.Disturbance = Vector3.Zero;
        Near(new Vector3(-18, 0, -46), phone.Compass.RawVector);
        Assert.Equal(90, phone.Compass.TrueHeading, 3);
    }

    [Fact]
    public void Gps_needs_permission_then_starts_after_its_delay()
    {
        var phone = Phone();
        // Without the permission Start fails at once and never passes through Initializing.
        phone.Location.Start(5, 0.1f);
        Assert.Equal(LocationServiceStatus.Failed, phone.Location.Status);
        phone.Permissions.Set(SimulatedLocationService.Permission, true);
        phone.Location.Start(5, 0.1f);
        Assert.Equal(LocationServiceStatus.Initializing, phone.Location.Status);
        // Half a second is too short and 1.1 seconds in total is enough, so the start-up delay
        // lies between the two.
        phone.Advance(0.5);
        Assert.Equal(LocationServiceStatus.Initializing, phone.Location.Status);
        phone.Advance(0.6);
        Assert.Equal(LocationServiceStatus.Running, phone.Location.Status);
        // Exact comparison works because 54 and -2 fit a float without rounding and no noise has
        // been set.
        Assert.Equal(54.0f, phone.Location.LastData.Latitude);
        Assert.Equal(-2.0f, phone.Location.LastData.Longitude);
    }

    /// <summary>
    /// Each row has one cause of failure, the user's switch or a broken receiver. The permission is
    /// granted in both, so it cannot be the reason.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Gps_fails_when_switched_off_or_broken(bool enabledByUser, bool fails)
    {
        var phone = Phone();
        phone.Permissions.Set(SimulatedLocationService.Permission, true);
        phone.Location.IsEnabledByUser = enabledByUser;
        phone.Location.FailsToStart = fails;
        phone.Location.Start();
        Assert.Equal(LocationServiceStatus.Failed, phone.Location.Status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_location_off_or_withdrawing_its_permission_while_running_stops_the_fixes(bool switchedOff)
    {
        var phone = Phone();
        phone.Permissions.Set(SimulatedLocationService.Permission, true);
        phone.Location.Start(5, 0.1f);
        phone.Advance(1.1);
        Assert.Equal(LocationServiceStatus.Running, phone.Location.Status);
        var before = phone.Location.LastData;

        if (switchedOff) phone.Location.IsEnabledByUser = false;
        else phone.Permissions.Set(SimulatedLocationService.Permission, false);
        // 0.001 degrees of latitude is about 111 metres, so a service that was still running would
        // report a clearly different position.
        phone.StandAt(phone.Latitude + 0.001, phone.Longitude);
        phone.Advance(0.1);
        Assert.Equal(LocationServiceStatus.Failed, phone.Location.Status);
        Assert.Equal(before, phone.Location.LastData);
        // Starting again does not help while the cause remains.
        phone.Location.Start(5, 0.1f);
        Assert.Equal(LocationServiceStatus.Failed, phone.Location.Status);
    }

    [Fact]
    public void Walking_moves_at_walking_speed_and_stops_at_the_target()
    {
        var phone = Phone();
        var (lat, lng) = GeoSteps.Offset(54.0, -2.0, 14, 0);
        phone.WalkTo(lat, lng);
        for (int i = 0; i < 5 * 60; i++) phone.Advance(1 / 60.0);
        // 300 steps of 1/60 s are 5 seconds, and 7 metres in that time is 1.4 m/s.
        Assert.Equal(7.0, GeoSteps.DistanceMetres(54.0, -2.0, phone.Latitude, phone.Longitude), 1);
        // Twenty more seconds would cover 28 metres at that speed but only 7 are left, so the walk
        // has to end on the target and not run past it.
        for (int i = 0; i < 20 * 60; i++) phone.Advance(1 / 60.0);
        Assert.False(phone.IsMoving);
        Assert.Equal(lat, phone.Latitude, 9);
    }

    [Fact]
    public void A_track_plays_through_its_points()
    {
        var gpx = """
            <gpx><trk><trkseg>
              <trkpt lat="54.0" lon="-2.0"/><trkpt lat="54.0001" lon="-2.0"/><trkpt lat="54.0001" lon="-1.9999"/>
            </trkseg></trk></gpx>
            """;
        var phone = Phone();
        phone.PlayTrack(GpxTrack.Parse(gpx), 10);
        // The legs are roughly 11 and 6.5 metres long, and the loop gives three seconds to finish
        // them. The middle point shares its latitude with the last, so the longitude shows that
        // the second leg was walked.
        for (int i = 0; i < 300; i++) phone.Advance(0.01);
        Assert.False(phone.IsMoving);
        Assert.Equal(54.0001, phone.Latitude, 7);
        Assert.Equal(-1.9999, phone.Longitude, 7);
    }

    /// <summary>
    /// The rows are a track without points, a latitude that is no number, one beyond 90 degrees,
    /// and text that is not XML. Callers have just FormatException to catch, even when the XML
    /// itself cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("<gpx/>")]
    [InlineData("<gpx><trk><trkseg><trkpt lat='x' lon='1'/></trkseg></trk></gpx>")]
    [InlineData("<gpx><trk><trkseg><trkpt lat='95' lon='1'/></trkseg></trk></gpx>")]
    [InlineData("not xml")]
    public void Bad_tracks_are_refused(string gpx) => Assert.Throws<FormatException>(() => GpxTrack.Parse(gpx));

    [Fact]
    public void Permission_prompt_is_answered_later_not_by_the_request()
    {
        var phone = Phone();
        int changes = 0;
        phone.Permissions.PromptChanged += () => changes++;
        phone.Permissions.Request(SimulatedCameraService.Permission);
        Assert.False(phone.Permissions.IsGranted(SimulatedCameraService.Permission));
        Assert.Equal(SimulatedCameraService.Permission, phone.Permissions.PendingPrompt);
        phone.Permissions.Answer(allow: true);
        Assert.True(phone.Permissions.IsGranted(SimulatedCameraService.Permission));
        Assert.Null(phone.Permissions.PendingPrompt);
        // One change when the prompt appears and one when it is answered.
        Assert.Equal(2, changes);
        // The prompt is gone after the first answer, so a second one has nothing to answer.
        Assert.Throws<InvalidOperationException>(() => phone.Permissions.Answer(true));
    }

    [Fact]
    public void Withdrawing_the_camera_permission_stops_every_open_picture_until_it_is_played_again()
    {
        var phone = PhoneWithCamera();
        var cam = phone.Cameras.Open("back (wide-angle)", 32, 32);
        cam.Play();
        phone.Advance(0.1);
        // Remembered so that the check after the permission returns can show that no picture was
        // delivered in between.
        var frames = cam.FrameCount;

        phone.Permissions.Set(SimulatedCameraService.Permission, false);
        phone.Advance(0.1);
        Assert.False(cam.IsPlaying);
        // A stopped picture also leaves the list of open ones, so permission alone has nothing to
        // restart.
        Assert.Empty(phone.Cameras.OpenPictures);

        phone.Permissions.Set(SimulatedCameraService.Permission, true);
        phone.Advance(0.1);
        Assert.False(cam.IsPlaying); // allowed again, the app must start it itself
        Assert.Equal(frames, cam.FrameCount);
        cam.Play();
        phone.Advance(0.1);
        Assert.True(cam.FrameCount > frames);
    }

    [Fact]
    public void Camera_delivers_pictures_once_playing_and_permitted()
    {
        var phone = Phone();
        var cam = phone.Cameras.Open("back (wide-angle)", 270, 480);
        // Playing before the permission is given is not lost: the first picture comes after the
        // grant without a second Play. Withdrawing a permission already held is different, as the
        // test above shows.
        cam.Play();
        phone.Advance(0.1);
        Assert.Equal(16, cam.Width); // no permission: nothing delivered
        phone.Permissions.Set(SimulatedCameraService.Permission, true);
        phone.Advance(0.1);
        Assert.Equal((720, 1280), (cam.Width, cam.Height)); // half a phone screen asked for, the sensor's own mode delivered
        Assert.Equal(1, cam.FrameCount);
        var px = cam.GetPixels32();
        // Four bytes a pixel, so index 3 below is the alpha of the first pixel, which must be
        // opaque.
        Assert.Equal(720 * 1280 * 4, px.Length);
        Assert.Equal(255, px[3]);
        Assert.Throws<ArgumentException>(() => phone.Cameras.Open("periscope", 10, 10));
    }

    [Fact]
    public void Settings_intent_opens_the_settings_page_and_is_logged()
    {
        var log = new MemoryDebugLog();
        var phone = new SimulatedPhone(log);
        phone.App.StartActivity(new AppIntent(SimulatedAppPlatform.AppDetailsSettings, "package:" + phone.App.PackageName, 0x10000000));
        Assert.True(phone.App.SettingsPageOpen);
        // Compared as a whole line, so the order of the parts and the hexadecimal flags are fixed
        // by this test.
        Assert.Contains(log.Lines, l => l == "intent: action=android.settings.APPLICATION_DETAILS_SETTINGS data=package:org.wispwatch.game flags=0x10000000");
        // A script address is dropped without an exception and is not recorded as opened, while
        // the https one below is.
        phone.App.OpenUrl("javascript:alert(1)");
        Assert.Empty(phone.App.OpenedUrls);
        phone.App.OpenUrl("https://example.org/offer");
        Assert.Equal(["https://example.org/offer"], phone.App.OpenedUrls);
    }

    private static SimulatedPhone PhoneWithCamera()
    {
        var phone = Phone();
        phone.Permissions.Set(SimulatedCameraService.Permission, true);
        return phone;
    }

    private static void RunSeconds(SimulatedPhone phone, double seconds)
    {
        // Rounded because seconds × 60 may land just beside a whole number; 0.5 seconds give 30
        // steps.
        for (int i = 0; i < Math.Round(seconds * 60); i++) phone.Advance(1 / 60.0);
    }

    /// <summary>
    /// A rate of 0 asks for none in particular, and the camera then delivers 30 a second.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(25, 25)]
    [InlineData(10, 10)]
    public void Pictures_arrive_at_the_requested_rate(int fps, int perSecond)
    {
        var phone = PhoneWithCamera();
        var cam = phone.Cameras.Open("back (wide-angle)", 64, 48, fps);
        cam.Play();
        // The first two seconds let the rate settle. The count is then taken over one second, give
        // or take one picture that falls on the edge of that window.
        RunSeconds(phone, 2);
        int before = cam.FrameCount;
        RunSeconds(phone, 1);
        Assert.InRange(cam.FrameCount - before, perSecond - 1, perSecond + 1);
    }

    [Fact]
    public void Pause_holds_the_picture_and_stop_ends_it()
    {
        var phone = PhoneWithCamera();
        var cam = phone.Cameras.Open("front", 32, 32);
        cam.Play();
        RunSeconds(phone, 0.5);
        cam.Pause();
        int held = cam.FrameCount;
        // The texture's version is watched as well as the frame count, so a picture redrawn
        // without being counted would also be noticed.
        int version = cam.Texture.Version;
        RunSeconds(phone, 0.5);
        // A paused camera still counts as playing; only Stop ends that.
        Assert.True(cam.IsPlaying);
        Assert.Equal((held, version), (cam.FrameCount, cam.Texture.Version));
        cam.Play();
        RunSeconds(phone, 0.5);
        Assert.True(cam.FrameCount > held);
        cam.Stop();
        int stopped = cam.FrameCount;
        RunSeconds(phone, 0.5);
        Assert.False(cam.IsPlaying);
        Assert.Equal(stopped, cam.FrameCount);
    }

    [Fact]
    public void Pixels_come_bottom_row_first_with_the_reported_turn_and_mirroring()
    {
        var phone = PhoneWithCamera();
        // Top half red, bottom half blue, in the picture's own shape (1920 × 16) so that it fills it.
        var picture = new Texture(240, 2);
        // Pixels are four bytes in red, green, blue, alpha order, row after row, so the second row
        // starts at pixel 240. Row 0 gets red, row 1 gets blue, and both get full alpha.
        for (int x = 0; x < 240; x++)
        {
            picture.Pixels[x * 4] = 255;
            picture.Pixels[(240 + x) * 4 + 2] = 255;
            picture.Pixels[x * 4 + 3] = picture.Pixels[(240 + x) * 4 + 3] = 255;
        }
        phone.Cameras.Source = new StillPictureSource(picture, 1f);
        phone.Cameras.RotationAngle = 90;
        phone.Cameras.VerticallyMirrored = true;
        // The size asked for is clamped to 1920 × 16, which has the same 120 to 1 shape as the 240
        // × 2 picture.
        var cam = phone.Cameras.Open("back (telephoto)", 4000, 10);
        cam.Play();
        phone.Advance(1 / 60.0);
        Assert.Equal((1920, 16), (cam.Width, cam.Height));
        Assert.Equal(90, cam.VideoRotationAngle);
        Assert.True(cam.VideoVerticallyMirrored);
        var px = cam.GetPixels32();
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px[..4]);                // first row: the picture's bottom
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[^4..]);               // last row: its top
        Assert.Equal((255, 0, 0, 255), cam.Texture.GetPixel(0, 0));          // the texture itself keeps the top row first
    }

    [Fact]
    public void Starting_the_gps_again_while_it_starts_does_not_put_its_start_off()
    {
        var phone = Phone();
        phone.Permissions.Set(SimulatedLocationService.Permission, true);
        var gps = phone.Location;
        // Start is called at 0, 0.5 and 1 second and the check comes at 1.5. If each call began
        // the delay anew, only half a second would have passed and the status would still be
        // Initializing.
        for (int tick = 0; tick < 3; tick++)
        {
            gps.Start(30f, 0.1f); // a caller that starts it every half second until it runs
            RunSeconds(phone, 0.5);
        }
        Assert.Equal(LocationServiceStatus.Running, gps.Status);
        gps.Start(5f, 0.001f);
        Assert.Equal(LocationServiceStatus.Running, gps.Status);
        // An explicit Stop does reset it: the next Start goes through the delay again.
        gps.Stop();
        gps.Start();
        Assert.Equal(LocationServiceStatus.Initializing, gps.Status);
    }

    /// <summary>
    /// Draws nothing into the target and only keeps the latest view, so a test can read where the
    /// camera stood and how wide it saw.
    /// </summary>
    private sealed class ViewRecorder : ICameraPictureSource
    {
        public CameraView Last;
        public void Render(CameraView view, Texture target) => Last = view;
    }

    [Fact]
    public void Gps_noise_moves_the_reported_position_only_the_camera_films_from_where_the_phone_is()
    {
        var phone = PhoneWithCamera();
        phone.Permissions.Set(SimulatedLocationService.Permission, true);
        phone.GpsNoiseMetres = 15;
        var recorder = new ViewRecorder();
        phone.Cameras.Source = recorder;
        phone.Location.Start(5f, 0.001f);
        var cam = phone.Cameras.Open("back (wide-angle)", 64, 64);
        cam.Play();
        // Two seconds cover the start-up delay and leave time for both fixes and pictures.
        RunSeconds(phone, 2);
        var reading = phone.Location.LastData;
        Assert.True(GeoSteps.DistanceMetres(reading.Latitude, reading.Longitude, phone.Latitude, phone.Longitude) > 0.5, "the noise did not move the reading");
        // The camera's position equals the phone's true one exactly, so noise must never reach the
        // view.
        Assert.Equal((phone.Latitude, phone.Longitude), (recorder.Last.Latitude, recorder.Last.Longitude));
        Assert.Equal(1.7f, recorder.Last.HeightMetres);
    }

    /// <summary>
    /// For 540 × 1200 the long side is the sensor's 1280, and the width follows from the shape:
    /// 1280 × 540 / 1200 = 576.
    /// </summary>
    [Theory]
    [InlineData(270, 480, 720, 1280)]    // a small request gets the sensor's smallest mode, cut to its shape
    [InlineData(540, 1200, 576, 1280)]   // a taller shape: the sensor's long side, a narrower cut
    [InlineData(540, 540, 720, 720)]     // a square: the mode's short side both ways
    [InlineData(1080, 1920, 1080, 1920)] // more than the mode: the camera films at the size asked for
    [InlineData(4000, 10, 1920, 16)]     // beyond the camera: each side clamped
    public void A_camera_films_at_least_at_its_sensors_own_size_in_the_shape_asked_for(int width, int height, int expectedWidth, int expectedHeight)
    {
        var phone = PhoneWithCamera();
        var cam = phone.Cameras.Open("back (wide-angle)", width, height); // smallest mode 1280 × 720
        cam.Play();
        phone.Advance(1 / 60.0);
        Assert.Equal((expectedWidth, expectedHeight), (cam.Width, cam.Height));
    }

    [Fact]
    public void A_new_source_is_filmed_at_the_next_frame_whatever_the_cameras_rate()
    {
        var phone = PhoneWithCamera();
        // At 10 pictures a second one is due every six steps of 1/60 s. The step after the first
        // picture would therefore bring none, unless the new source forces it.
        var cam = phone.Cameras.Open("back (wide-angle)", 64, 48, 10);
        cam.Play();
        phone.Advance(1 / 60.0);
        int frames = cam.FrameCount;
        phone.Cameras.Source = new StillPictureSource(new Texture(1, 1, [9, 8, 7, 255]));
        phone.Advance(1 / 60.0);
        Assert.Equal(frames + 1, cam.FrameCount);
        // Sampled in the middle because a square picture need not cover a wider frame out to its
        // edges.
        Assert.Equal((9, 8, 7, 255), cam.Texture.GetPixel(cam.Width / 2, cam.Height / 2));
        phone.Advance(1 / 60.0);
        Assert.Equal(frames + 1, cam.FrameCount); // then the rate holds again
    }

    /// <summary>
    /// The expected length is the part of the sensor along the picture's height. For 640 × 480 the
    /// short side, 4.2 mm, lies across, so the height gets 4.2 × 480 / 640 = 3.15 mm.
    /// </summary>
    [Theory]
    [InlineData(540, 540, 4.2f)]  // a square picture spans the sensor's short side both ways
    [InlineData(270, 480, 5.6f)]  // a tall picture spans its long side along the height
    [InlineData(480, 640, 5.6f)]  // the sensor's own shape
    [InlineData(640, 480, 3.15f)] // a wide one spans the short side across, a cut of it along the height
    public void A_picture_sees_the_part_of_the_sensor_it_is_cut_from(int width, int height, float spannedMm)
    {
        var phone = PhoneWithCamera();
        var recorder = new ViewRecorder();
        phone.Cameras.Source = recorder;
        var cam = phone.Cameras.Open("back (wide-angle)", width, height); // sensor 5.6 × 4.2 mm, focal length 4.25 mm
        cam.Play();
        phone.Advance(1 / 60.0);
        // The usual lens formula, twice the arctangent of the length over twice the focal length,
        // turned into degrees: 4.2 mm at 4.25 mm gives about 52.6.
        Assert.Equal(2 * Math.Atan(spannedMm / (2 * 4.25)) * 180 / Math.PI, recorder.Last.VerticalFieldOfView, 2);
    }

    [Theory]
    [InlineData(0, 0, 0, -1, 0, 1, 0, 0)]    // flat, top towards north: looking down, north at the top of the picture
    [InlineData(0, 90, 1, 0, 0, 0, 1, 0)]    // upright facing north: ahead is +x
    [InlineData(90, 90, 0, 0, -1, 0, 1, 0)]  // facing east: −z
    [InlineData(270, 90, 0, 0, 1, 0, 1, 0)]  // facing west: +z
    [InlineData(180, 90, -1, 0, 0, 0, 1, 0)] // facing south: −x
    public void The_gyroscope_turns_a_camera_in_the_AR_container_to_where_the_phone_looks(float heading, float tilt,
        float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // The AR frame: +x north, +y up, +z west. The rig sits in a container turned (0.5, −0.5, 0.5, 0.5) and takes the
        // attitude as reported, followed by a half turn about its own z.
        var phone = Phone();
        phone.Gyroscope.Enabled = true;
        phone.Attitude = new PhoneAttitude(heading, tilt, 0);
        var container = new Quaternion(0.5f, -0.5f, 0.5f, 0.5f);
        // The right-hand factor of a quaternion product acts first: the half turn, then the
        // attitude, then the container. In the flat row the half turn leaves +z alone, the
        // attitude is the identity, and the container turns +z to -y, which is looking down.
        var camera = container * (phone.Gyroscope.Attitude * new Quaternion(0, 0, 1, 0));
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, camera));
        Near(new Vector3(ux, uy, uz), Vector3.Transform(Vector3.UnitY, camera));
    }
}
