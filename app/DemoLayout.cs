using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>A small screen that shows the platform at work until the game's own screens arrive.</summary>
internal static class DemoLayout
{
    public const string ScreenName = "Demo";

    public static void Build(SceneObject root, EngineHost host, Uri dateServiceBaseAddress)
    {
        root.CreateChild("Title");
    }
}
