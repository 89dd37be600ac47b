/*
 * Checks how the decoration models on the map are placed, scaled, hidden and moved. The first two
 * tests open a hunt and run it past the opening zoom through Ready, then compare each scene object
 * in gameObjects with the data entry at the same index in mapDecorations.decorations. The third
 * builds its own fixture, because it needs a decoration list with a model that cannot be loaded.
 */
using System.Numerics;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

public sealed class MapDecorationsTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    private static MapDecorations Decorations(HeadlessHost host) => host.Get("LocationHandle").GetComponent<MapDecorations>()!;

    /// <summary>
    /// The opening zoom changes the map's zoom by itself, so a test that sets a zoom has to wait
    /// until firstZoomed is true.
    /// </summary>
    private HeadlessHost Ready()
    {
        var host = _hunt.Open(-300, -300);
        host.RunUntil(() => LocationHandle.instance!.firstZoomed, 20, "the opening zoom");
        return host;
    }

    [Theory]
    [InlineData(18f, true)]
    [InlineData(14f, true)]
    [InlineData(13.5f, false)]
    public void Decorations_stand_at_zoom_over_18_times_20_with_their_scale_and_hide_below_zoom_14(float zoom, bool shown)
    {
        using var host = Ready();
        LocationHandle.instance!.map!.SetZoom(zoom);
        host.Step(2);
        var decorations = Decorations(host);
        var owl = decorations.gameObjects[0];
        Assert.Equal(shown, owl.ActiveSelf);
        // A hidden decoration is checked no further, so the formulas below are only required while
        // it is shown.
        if (!shown) return;
        // At zoom 18 this gives exactly height 20 and scale 8; at zoom 14 it gives 14 / 18 × 20 =
        // 15.556 and 14 / 18 × 8 = 6.222.
        Assert.Equal(zoom / 18f * 20f, owl.Transform.Position.Y, 3);
        Assert.Equal(zoom / 18f * 8f, owl.Transform.LocalScale.X, 3);
        var point = decorations.mapDecorations!.decorations[0].currentPosition;
        var at = LocationHandle.instance.map.GeoToWorldPosition(new LatLng(point.Latitude, point.Longitude));
        Assert.Equal(at.X, owl.Transform.Position.X, 3);
        Assert.Equal(at.Z, owl.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_sign_never_moves_nor_turns_while_a_bat_travels_its_path()
    {
        using var host = Ready();
        var decorations = Decorations(host);
        var sign = decorations.mapDecorations!.decorations[0];
        var bat = decorations.mapDecorations.decorations[1];
        var signAt = sign.currentPosition;
        var signTurn = decorations.gameObjects[0].Transform.LocalRotation;
        var batAt = bat.currentPosition;

        host.RunFor(2);

        // Same compares references, so the sign must keep its very position object. The bat check
        // below needs the opposite: were the bat's position changed in place, batAt would move
        // with it and the distance would be 0.
        Assert.Same(signAt, sign.currentPosition);
        Assert.Equal(signTurn, decorations.gameObjects[0].Transform.LocalRotation);
        Assert.Equal(Rotations.Euler(0f, 180f, 0f), decorations.gameObjects[0].Children[0].Transform.LocalRotation);
        // The distance comes back in kilometres, hence the factor 1000: the bat must end 10 to 20
        // m from where it was two seconds earlier.
        Assert.InRange(batAt.DistanceTo(bat.currentPosition, LocationTriggering.Utilities.DistanceUnit.Kilometres) * 1000, 10, 20);
    }

    [Fact]
    public void A_decoration_model_that_is_missing_stops_the_start_there_keeping_the_ones_before_it()
    {
        using var hunt = new HuntFixture(mapDecorations: $"""
            <File><MapDecorations id="deco" title="d">{HuntFixture.Square(-500, -500, 500, 500)}<decorations>
              <decoration type="static" model="Owl" sound="none" ghoultype="sign" elevation="0" capturerange="50" visiblerange="50" direction="90" speed="0" facing="-1" fallbackradius="20" scale="8">{HuntFixture.Pt(10, 10)}</decoration>
              <decoration type="static" model="Nessie" sound="none" ghoultype="sign" elevation="0" capturerange="50" visiblerange="50" direction="90" speed="0" facing="0" fallbackradius="20" scale="8">{HuntFixture.Pt(20, 10)}</decoration>
            </decorations></MapDecorations></File>
            """);
        // The error handling has to be set before the screen opens, because the missing model
        // fails while the decorations start.
        using var host = hunt.Open(before: h => h.ComponentErrors = ComponentErrorHandling.LogAndContinue);
        var decorations = Decorations(host);
        // The owl comes first in the list and is kept; the failure at the second entry adds no
        // object.
        Assert.Single(decorations.gameObjects);
        Assert.Equal(Rotations.Euler(30f, -120f, 0f), decorations.gameObjects[0].Children[0].Transform.LocalRotation);
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("DecorationPrefabs/Nessie"));
    }
}
