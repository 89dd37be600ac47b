namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Draws a scene that is no screen (the simulated camera's city) with the window's GPU renderer into the camera's
/// render target, where the picture stays: it is shown from the GPU and copied into the texture only when its pixels
/// are read. Until the window is open it draws nothing.
/// </summary>
public sealed class GpuSceneDrawer : ISceneDrawer
{
    private readonly DesktopHost _host;

    internal GpuSceneDrawer(DesktopHost host) => _host = host;

    /// <inheritdoc />
    public void Draw(SceneObject world, Camera camera, RenderSettings settings) => _host.SceneRendererOrNull?.DrawWorld(world, camera, settings);
}
