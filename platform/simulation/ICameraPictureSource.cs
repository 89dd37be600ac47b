namespace Wispwatch.Platform;

/// <summary>
/// Makes the pictures of the simulated camera. The simulator picks one: a test pattern, a still picture, or a scene renderer
/// that the game plugs in (it draws the city from the player's position and attitude so AR and QR screens see real pixels).
/// </summary>
public interface ICameraPictureSource
{
    /// <summary>Draws the current picture into <paramref name="target"/> (size already set) for the given view.</summary>
    void Render(CameraView view, Texture target);
}
