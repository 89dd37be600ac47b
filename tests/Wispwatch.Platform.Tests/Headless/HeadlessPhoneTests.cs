/*
 * Runs a screen on a simulated phone and checks that location, attitude, permission and sound
 * cross between the host the test holds and the components on the screen. Open builds a host with
 * one PhoneReader on its root. The reader copies the phone's services into its fields in Update,
 * so a change made on host.Phone shows there only after a step. The sound test builds its own host
 * with a speaker and a button instead. Each test disposes its host through a using declaration.
 */
using System.Numerics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Headless;

/// <summary>A screen reads the phone only through its host; the test moves, turns and answers the phone from outside.</summary>
public class HeadlessPhoneTests
{
    private sealed class PhoneReader : Component
    {
        public LocationServiceStatus Status;
        public LocationReading Reading;
        public Quaternion Attitude;
        public bool HasGyroscope, CameraAllowed;
        public List<bool> FocusChanges { get; } = new();

        protected internal override void Start()
        {
            Host.Services.Location.Start(5f, 0f);
            Host.Services.Gyroscope.Enabled = true;
            Host.Services.Permissions.Request(SimulatedCameraService.Permission);
        }

        protected internal override void Update()
        {
            var s = Host.Services;
            Status = s.Location.Status;
            Reading = s.Location.LastData;
            Attitude = s.Gyroscope.Attitude;
            HasGyroscope = s.Gyroscope.IsSupported;
            CameraAllowed = s.Permissions.IsGranted(SimulatedCameraService.Permission);
        }

        protected internal override void OnApplicationFocus(bool focused) => FocusChanges.Add(focused);
    }

    private static (HeadlessHost Host, PhoneReader Reader) Open()
    {
        PhoneReader? reader = null;
        var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) => reader = root.CreateChild("Reader").AddComponent<PhoneReader>()),
            new HeadlessOptions { Latitude = 54.1, Longitude = -2.2 });
        // Granted before the screen opens, because PhoneReader.Start begins the location service
        // at once; only the camera request is then left to raise a prompt.
        host.Phone.Permissions.Set(SimulatedLocationService.Permission, true);
        host.Open("Test");
        // The screen builder assigns reader while host.Open runs, so the null-forgiving return is
        // valid only after that call.
        return (host, reader!);
    }

    [Fact]
    public void Location_and_attitude_set_on_the_host_reach_the_screen()
    {
        var (host, reader) = Open();
        using var _ = host;
        Assert.Equal(LocationServiceStatus.Initializing, reader.Status);
        host.RunUntil(() => reader.Status == LocationServiceStatus.Running, 3, "the GPS running");
        host.Phone.StandAt(54.2001, -2.3001);
        host.Phone.Attitude = PhoneAttitude.FlatTopTowardsNorth;
        host.Step(2);
        // The phone is set with doubles but the reading holds floats, so the expected values are
        // narrowed the same way and can be compared exactly.
        Assert.Equal(((float)54.2001, (float)-2.3001), (reader.Reading.Latitude, reader.Reading.Longitude));
        Assert.True(Rotations.Angle(Quaternion.Identity, reader.Attitude) < 0.01f);
        Assert.True(reader.HasGyroscope);

        host.Phone.Gyroscope.IsSupported = false;
        host.Step();
        Assert.False(reader.HasGyroscope);
    }

    [Fact]
    public void A_permission_prompt_takes_the_focus_until_answered_later()
    {
        var (host, reader) = Open();
        using var _ = host;
        // The prompt is already pending here, which shows that the reader's Start has run by the
        // time Open returns.
        Assert.Equal(SimulatedCameraService.Permission, host.Phone.Permissions.PendingPrompt);
        Assert.False(host.IsFocused);
        host.RunFor(1);
        Assert.False(reader.CameraAllowed); // the request itself answers nothing
        host.Phone.Permissions.Answer(allow: true);
        host.Step();
        Assert.True(reader.CameraAllowed);
        Assert.True(host.IsFocused);
        // The prompt reported the loss of focus and the answer its return, once each and in that
        // order, although RunFor passed many frames in between.
        Assert.Equal([false, true], reader.FocusChanges);
    }

    [Fact]
    public void A_tap_that_plays_a_sound_is_heard_until_the_clip_ends()
    {
        var clip = new AudioClip("Sounds/Bell", new short[22050], 44100, 1); // half a second
        using var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) =>
        {
            var speaker = root.CreateChild("Speaker").AddComponent<AudioSource>();
            speaker.Clip = clip;
            Widgets.Button(Widgets.Canvas(root).SceneObject, "Ring", "Ring", speaker.Play);
        }));
        host.Open("Test");
        Assert.Empty(host.PlayingSounds);
        host.Tap("Ring");
        var playing = Assert.Single(host.PlayingSounds);
        Assert.Equal("Sounds/Bell", playing.Clip!.Name);
        // 22050 mono samples at 44100 per second last exactly 0.5 s, so this run reaches the
        // clip's end. PlayCount stays at 1 afterwards: it counts starts, not sounds still playing.
        host.RunFor(0.5);
        Assert.Empty(host.PlayingSounds);
        Assert.Equal(1, host.AudioSources.Single().PlayCount);
    }
}
