namespace Wispwatch.Platform;

/// <summary>
/// Draws a scene tree that is not a running screen (the simulated surroundings a phone camera looks at) into a picture.
/// </summary>
public interface ISceneDrawer
{
    /// <summary>
    /// Draws every active, enabled renderer and glow under <paramref name="world"/> that <paramref name="camera"/> sees into
    /// the camera's <see cref="Camera.Target"/> (required), within its viewport and after its clear, lit by the lights under
    /// <paramref name="world"/> and the ambient light of <paramref name="settings"/>.
    /// </summary>
    void Draw(SceneObject world, Camera camera, RenderSettings settings);
}
