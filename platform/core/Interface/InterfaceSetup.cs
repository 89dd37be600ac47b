namespace Wispwatch.Platform;

/// <summary>Installs the interface into a host: the pointer router (before updates), the layout (after late updates), and the missing-screen page.</summary>
public static class InterfaceSetup
{
    /// <summary>
    /// Adds a <see cref="PointerRouter"/> and a <see cref="LayoutSystem"/> with <paramref name="measurer"/> to the host's systems
    /// (once; a second call returns the installed router and only replaces the measurer when one is given) and makes
    /// <see cref="MissingScreenPage"/> the host's missing-screen layout. Pointers that miss every widget go to 3D colliders
    /// through the main camera (<see cref="MainCameraPointerTarget"/>).
    /// </summary>
    public static PointerRouter Install(EngineHost host, ITextMeasurer? measurer = null)
    {
        var layout = LayoutSystem.Of(host);
        if (layout == null)
        {
            layout = new LayoutSystem(measurer);
            host.Systems.Add(layout);
        }
        else if (measurer != null) layout.TextMeasurer = measurer;
        var router = PointerRouter.Of(host);
        if (router == null)
        {
            router = new PointerRouter(layout) { WorldTarget = new MainCameraPointerTarget() };
            host.Systems.Insert(0, router);
        }
        host.MissingScreenLayout = MissingScreenPage.Build;
        return router;
    }
}
