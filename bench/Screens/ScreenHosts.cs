using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Services.Date;

namespace Wispwatch.Bench.Screens;

/// <summary>Headless hosts of the game's real screens, each settled into its steady state before it is measured.</summary>
public static class ScreenHosts
{
    /// <summary>The screens a frame benchmark can open.</summary>
    public const string Home = "Home", Progress = "Progress", Stress = "Stress", Offers = "Offers";

    /// <summary>
    /// A host on <paramref name="screen"/> at a phone's 1080 × 2400, past the launch gate (the date service answers a
    /// moment inside the event), both permissions granted and the contact form answered, run for a second so that
    /// every start, fade and first request is over.
    /// </summary>
    public static (HeadlessHost Host, IAsyncDisposable? Service) Open(string screen)
    {
        var options = new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2400 };
        if (screen == Offers)
        {
            // Scanning a wall with the sponsor's poster out of reach: the camera delivers, the worker decodes once a second.
            Wispwatch.Bench.Offers.OfferFiles.UseShippedKey();
            var offers = new HeadlessHost(QrReaderLayout.Register(new ScreenRegistry()), options);
            offers.Phone.Permissions.Set(SimulatedCameraService.Permission, true);
            offers.Phone.Cameras.Source = new PosterPictureSource(Wispwatch.Bench.Offers.OfferFiles.Poster("marketsquare"), PosterPictureSource.MaxDistance);
            offers.Open(QrReaderLayout.ScreenName);
            offers.RunFor(1);
            return (offers, null);
        }
        if (screen == Stress)
        {
            var stress = new HeadlessHost(StressLayout.Register(new ScreenRegistry()), options);
            stress.Open(StressLayout.ScreenName);
            stress.RunFor(1);
            return (stress, null);
        }
        var service = DateServiceHost.StartAsync(new DateServiceOptions
        {
            Clock = DateClockMode.Demo,
            DemoStart = DateServiceOptions.InProcessDemoStart,
            Urls = DateServiceOptions.FreeLoopbackUrls,
        }).GetAwaiter().GetResult();
        LaunchGateConfiguration.ApplyDefaults(service.BaseAddress);
        var host = new HeadlessHost(HomeScreenLayout.Register(new ScreenRegistry()), options);
        host.Phone.Permissions.Set(PermissionNames.FineLocation, true);
        host.Phone.Permissions.Set(PermissionNames.Camera, true);
        host.SettingsStore.SetInt("FirstLoad", 1);
        host.Open(HomeScreenLayout.ScreenName);
        host.RunUntil(() => !host.IsVisible("StartScript"), 5, "the gate opening");
        if (screen == Progress) host.Tap("Progress");
        host.RunFor(1);
        if (screen == Progress && !host.IsVisible("ProgressList")) throw new InvalidOperationException("the progress list did not open");
        return (host, service);
    }
}
