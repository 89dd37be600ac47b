/*
 * Runs the map's location provider and heading follower against a simulated phone: the test moves
 * or turns the phone, steps the host and reads what the components report.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

public class DeviceAndHeadingTests
{
    [Fact]
    public void TheLocationProviderReportsTheRunningServicesPositionAndWhetherItMoved()
    {
        using var f = new MapFixture();
        var provider = f.Map.LocationProvider;
        Assert.False(provider.CurrentLocation.IsLocationServiceEnabled);
        // Granted before the start, as the service needs it to run.
        f.Host.Phone.Permissions.Set(PermissionNames.FineLocation, true);
        provider.LocationService.Start(30f, 0.1f);
        f.Host.RunUntil(() => provider.IsRunning, 5, "the location service");
        var first = provider.CurrentLocation;
        Assert.True(first.IsLocationServiceEnabled);
        Assert.True(first.IsLocationUpdated);
        Assert.Equal(54.105, first.LatitudeLongitude.Latitude, 4);
        // Reading the location uses up its "updated" mark: the second read, with no movement
        // between, says false.
        Assert.False(provider.CurrentLocation.IsLocationUpdated);
        f.Host.Phone.StandAt(54.106, -2.561);
        // The new position needs frames to pass before the provider reports it.
        f.Host.Step(3);
        var moved = provider.CurrentLocation;
        Assert.True(moved.IsLocationUpdated);
        Assert.Equal(54.106, moved.LatitudeLongitude.Latitude, 4);
        provider.LocationService.Stop();
        // A stopped service leaves the last position known.
        Assert.Equal(54.106, provider.CurrentLocation.LatitudeLongitude.Latitude, 4);
        Assert.False(provider.CurrentLocation.IsLocationServiceEnabled);
    }

    [Fact]
    public void TheHeadingFollowerTurnsItsTargetWithTheCompassAtABoundedRate()
    {
        using var f = new MapFixture();
        var figure = f.Map.SceneObject.CreateChild("Figure");
        var follower = f.Map.SceneObject.CreateChild("Follower").AddComponent<HeadingFollower>();
        follower.Target = figure;
        f.Host.Phone.Attitude = f.Host.Phone.Attitude with { Heading = 90 };
        follower.Restart();
        Assert.True(f.Host.Phone.Compass.Enabled);
        // Restart takes the compass heading at once, with no frame stepped; only later changes are
        // turned at the bounded rate.
        Assert.Equal(90f, follower.Heading, 2);
        // Facing east: the figure's forward (+z, north on the map) is turned onto +x.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, figure.Transform.LocalRotation).X, 3);
        f.Host.Phone.Attitude = f.Host.Phone.Attitude with { Heading = 270 };
        f.Host.Step(6);
        // 180° away: at 360°/s a tenth of a second turns 36°, the shorter way round is either way.
        Assert.InRange(MathF.Abs(follower.Heading - 90f), 30f, 42f);
        // The 144° left take 0.4 s, or 24 frames, so sixty are ample and the follower must stop at
        // the target without overshooting.
        f.Host.Step(60);
        Assert.Equal(270f, follower.Heading, 2);
    }
}
