using Wispwatch.Game.Tests.Support;
using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// The map screen on the shipped hunt, AR off, inside the Market Square beside its moving spirit: once settled, a frame
/// that shows or hides nothing makes no garbage on the game's thread, whether the player stands, walks, or holds and
/// drags the spirit. The spirit walks its loop meanwhile, so now and then a caption appears, a card gives way to its pin
/// or the approach's ring shows: those frames change what is on screen and may rebuild the kept lists, and only they.
/// </summary>
public sealed class ShippedHuntAllocationTests
{
    private const double Latitude = 54.10528, Longitude = -2.55950;

    [Theory]
    [InlineData("standing", 45f)]
    [InlineData("walking", 45f)]
    [InlineData("dragging", 45f)]
    [InlineData("standing", 0f)]
    [InlineData("walking", 0f)]
    [InlineData("dragging", 0f)]
    public void A_settled_frame_that_changes_nothing_on_screen_allocates_nothing(string what, float pitch)
    {
        GameHosts.ResetGameState(new Uri("http://127.0.0.1:9/"));
        LocationHandle.AREnabled = false;
        CameraPermission._isAuthorized = PermissionStates.NOT_AUTHORIZED;
        using var host = new HeadlessHost(MapScreenLayout.Register(new ScreenRegistry()),
            new HeadlessOptions { Latitude = Latitude, Longitude = Longitude, ComponentErrors = ComponentErrorHandling.Throw });
        using var maps = TileMapService.Install(host, new MapSettings { Pitch = pitch }, host.DataFolder);
        host.Phone.Permissions.Set(PermissionNames.FineLocation, true);
        host.SettingsStore.SetInt("DisableAR", 1);
        host.SettingsStore.SetInt("IntroPlayed", 1);
        host.Open(MapScreenLayout.ScreenName);
        host.RunUntil(() => LocationHandle.instance!.firstZoomed, 20, "the opening zoom");
        host.RunUntil(() => host.Get("TargetObject").GetComponent<BoxCollider>()!.Enabled, 300, "the spirit showing");
        var capture = host.Get("LocationHandle").GetComponent<FallbackMode>()!;
        var step = MapScreenMotion.Start(host, capture, what);
        // Ten seconds to settle: code run for the first time and kept lists growing to their size allocate, once.
        for (int i = 0; i < 600; i++) step();
        const int frames = 1200;
        long bytes = 0;
        int quiet = 0;
        for (int i = 0; i < frames; i++)
        {
            int changes = host.TreeChanges;
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (host.TreeChanges != changes) continue;
            quiet++;
            bytes += made;
        }
        Assert.True(quiet > frames * 9 / 10, $"{what}: only {quiet} of {frames} frames left the screen as it was");
        Assert.True(bytes == 0, $"{what} at {pitch}°: {bytes} B over {quiet} frames that changed nothing on screen");
        if (what == "dragging") Assert.Equal(ARPointStatus.Restrained, capture.currentArea!.arPoint!.status);
    }
}
