using Wispwatch.Game.Tests.Support;
using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// The map screen on the shipped hunt, AR off, inside the Market Square beside its moving spirit: once settled, no frame
/// makes garbage on the game's thread, whether the player stands, walks, pans the map, or holds and drags the spirit.
/// The spirit walks its loop meanwhile, so now and then a caption appears or goes, a card gives way to its pin or the
/// approach's ring shows: those frames change what is on screen and allocate nothing either.
/// </summary>
public sealed class ShippedHuntAllocationTests
{
    private const double Latitude = 54.10528, Longitude = -2.55950;

    public static TheoryData<string, float> Cases()
    {
        var cases = new TheoryData<string, float>();
        foreach (var pitch in new[] { 45f, 0f })
            foreach (var what in MapScreenMotion.Kinds) cases.Add(what, pitch);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_settled_map_screen_allocates_nothing_in_any_frame_including_those_that_show_or_hide_something(string what, float pitch)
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
        // A second to settle: code run for the first time.
        for (int i = 0; i < 60; i++) step();
        const int frames = 3600;
        long bytes = 0;
        // Which frames allocated, for the message: made before counting starts, so that noting them allocates nothing.
        var allocating = new List<(int Frame, long Bytes)>(5);
        int changing = 0;
        for (int i = 0; i < frames; i++)
        {
            int changes = host.TreeChanges;
            // Counted frame by frame, so that the runtime's own work on this loop (compiling it anew) is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0 && allocating.Count < allocating.Capacity) allocating.Add((i, made));
            bytes += made;
            if (host.TreeChanges != changes) changing++;
        }
        // The minute holds the spirit coming and going (a held spirit stays put): frames that show or hide something are
        // among those counted.
        if (what != "dragging") Assert.True(changing >= 3, $"{what}: only {changing} of {frames} frames showed or hid something");
        Assert.True(bytes == 0, $"{what} at {pitch}°: {bytes} B over {frames} frames, {changing} of which showed or hid something; frames {string.Join(", ", allocating)}");
        if (what == "dragging") Assert.Equal(ARPointStatus.Restrained, capture.currentArea!.arPoint!.status);
    }
}
