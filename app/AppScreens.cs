using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>The screens the app can open, by name.</summary>
internal static class AppScreens
{
    /// <summary>The screen the app opens first: the home screen, under the launch gate.</summary>
    public const string FirstScreen = HomeScreenLayout.ScreenName;

    public static ScreenRegistry Build(Uri? dateServiceBaseAddress)
    {
        var screens = new ScreenRegistry();
        screens.Add(DemoLayout.ScreenName, (root, host) => DemoLayout.Build(root, host, dateServiceBaseAddress));
        screens.Add(AxesLayout.ScreenName, AxesLayout.Build);
        screens.Add(ModelGalleryLayout.ScreenName, ModelGalleryLayout.Build);
        StressLayout.Register(screens);
        HomeScreenLayout.Register(screens);
        MapScreenLayout.Register(screens);
        ArLayout.Register(screens);
        QrReaderLayout.Register(screens);
        OfflineMapToolLayout.Register(screens);
        ComingSoonLayout.Register(screens);
        return screens;
    }
}
