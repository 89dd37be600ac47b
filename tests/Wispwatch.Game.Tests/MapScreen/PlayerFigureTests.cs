using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

public sealed class PlayerFigureTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    private static Player Figure(HeadlessHost host) => host.Get("UserPosition").GetComponent<Player>()!;

    /// <summary>
    /// Runs with the phone moving <paramref name="metresPerWindow"/> north every half-second window and answers the
    /// animation the figure settled on.
    /// </summary>
    private static string? SettledState(HeadlessHost host, double metresPerWindow)
    {
        var player = Figure(host);
        // The figure is hidden (and still) below zoom 10, so until the opening zoom has brought the map in.
        host.RunUntil(() => LocationHandle.instance!.firstZoomed, 20, "the opening zoom");
        double north = -400;
        for (int window = 0; window < 6; window++)
        {
            north += metresPerWindow;
            HuntFixture.StandAt(host, -400, north);
            host.RunFor(Player.Window);
        }
        var animator = player.animationController!;
        return animator.NextStateName ?? animator.CurrentStateName;
    }

    [Fact]
    public void A_player_standing_still_stands()
    {
        using var host = _hunt.Open();
        Assert.Equal("Idle", SettledState(host, 0));
        Assert.Equal(0, Figure(host).animationState);
    }

    [Fact]
    public void A_metre_between_the_mean_places_of_two_windows_is_7_2_km_h_and_walks()
    {
        using var host = _hunt.Open();
        Assert.Equal("walk", SettledState(host, 1));
        Assert.Equal(1, Figure(host).animationState);
    }

    [Theory]
    [InlineData(1.0, "walk")]   // 7.2 km/h
    [InlineData(4.0, "walk")]   // 28.8 km/h
    [InlineData(5.0, "Idle")]   // 36 km/h: as on a bus, the figure keeps what it did
    [InlineData(0.0, "Idle")]
    public void The_window_that_ends_judges_the_speed_between_the_mean_places(double metres, string state)
    {
        using var host = _hunt.Open();
        Assert.Equal("Idle", SettledState(host, 0));
        var player = Figure(host);
        // A window ending now, whose samples lie the given distance north of the previous window's mean place.
        var (latitude, longitude) = player.previousLocation!.Value;
        var after = new LocationTriggering.MapCoordinate(latitude, longitude)
            .PointAtDistanceAndBearing(metres / 1000, 0, LocationTriggering.Utilities.DistanceUnit.Kilometres);
        player.clearSamples();
        player.sample(after.Latitude, after.Longitude);
        player.updateTimer = 0;
        host.Step();
        var animator = player.animationController!;
        Assert.Equal(state, animator.NextStateName ?? animator.CurrentStateName);
        Assert.Equal(after.Latitude, player.previousLocation!.Value.Latitude, 9);
        Assert.Equal(0, player.sampleCount);
    }

    [Theory]
    [InlineData(null, "Boy1")]
    [InlineData("Girl1", "Girl1")]
    public void The_chosen_figure_is_loaded_and_without_a_choice_it_is_Boy1(string? chosen, string model)
    {
        using var host = _hunt.Open(before: h => { if (chosen != null) h.SettingsStore.SetString("player", chosen); });
        var figure = Figure(host).player!;
        Assert.Equal(model, figure.Name);
        Assert.Same(host.Get("UserPosition"), figure.Parent);
    }

    [Fact]
    public void A_chosen_figure_that_does_not_exist_leaves_the_avatar_empty_without_falling_back()
    {
        using var host = _hunt.Open(before: h => h.SettingsStore.SetString("player", "Ghost9"));
        Assert.Null(Figure(host).player);
        host.RunFor(1.5);
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("players/Ghost9"));
    }
}
