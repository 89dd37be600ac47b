/*
 * Opens the map screen on the default hunt and reads the marks under the player from the scene
 * after changing the simulated phone. GPS noise drives the size of the circle and the phone's
 * heading drives the cone, each given 1.5 s to settle before it is measured.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>Under the player's figure: the accuracy circle on the map's scale and the heading cone turning with the phone.</summary>
public sealed class GroundMarksTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    [Fact]
    public void The_accuracy_circle_grows_with_the_gps_noise_and_the_cone_points_where_the_phone_does()
    {
        using var host = _hunt.Open(-400, -400);
        // The drawn size depends on the map's scale, so measuring waits until the opening zoom is
        // over.
        host.RunUntil(() => LocationHandle.instance!.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        var circle = host.Get("AccuracyCircle").GetComponent<AccuracyCircle>()!;
        var disc = host.Get("AccuracyCircle/Disc");
        host.Phone.GpsNoiseMetres = 0;
        host.RunFor(1.5);
        float exact = disc.Transform.LocalScale.X;
        host.Phone.GpsNoiseMetres = 60;
        host.RunFor(1.5);
        Assert.True(circle.RadiusMetres > 0, "no accuracy is shown with a noisy GPS");
        Assert.True(disc.Transform.LocalScale.X > exact, $"the circle did not grow: {exact} -> {disc.Transform.LocalScale.X}");
        float perMetre = LocationHandle.instance!.map!.WorldUnitsPerMetre;
        // The disc is a descendant of UserPosition, so both scales multiply into its drawn size.
        float drawn = disc.Transform.LocalScale.X * host.Get("UserPosition").Transform.LocalScale.X;
        // The circle never shrinks below its smallest size, so the larger value is expected,
        // compared to one decimal place.
        Assert.Equal(Math.Max(circle.RadiusMetres * perMetre, circle.smallest * host.Get("UserPosition").Transform.LocalScale.X), drawn, 1);

        host.Phone.Attitude = host.Phone.Attitude with { Heading = 90 };
        host.RunFor(1.5);
        var ahead = Vector3.Transform(Vector3.UnitZ, host.Get("HeadingCone").Transform.Rotation);
        // Heading 90° is east: world +x.
        Assert.True(ahead.X > 0.95f, $"the cone points {ahead}, not east");
    }
}
