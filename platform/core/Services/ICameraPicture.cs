namespace Wispwatch.Platform;

/// <summary>A live camera picture (a texture that the camera keeps updating while playing).</summary>
public interface ICameraPicture
{
    /// <summary>The device this picture comes from.</summary>
    string DeviceName { get; }
    /// <summary>Starts delivering pictures.</summary>
    void Play();
    /// <summary>Holds the current picture.</summary>
    void Pause();
    /// <summary>Stops the camera.</summary>
    void Stop();
    /// <summary>True while playing.</summary>
    bool IsPlaying { get; }
    /// <summary>Current picture width in pixels (small, e.g. 16, until the first real picture arrives).</summary>
    int Width { get; }
    /// <summary>Current picture height in pixels.</summary>
    int Height { get; }
    /// <summary>Clockwise rotation of the picture in degrees needed to show it upright.</summary>
    int VideoRotationAngle { get; }
    /// <summary>True when the picture is mirrored vertically.</summary>
    bool VideoVerticallyMirrored { get; }
    /// <summary>Number of pictures delivered so far; changes when a new picture arrives.</summary>
    int FrameCount { get; }
    /// <summary>The current picture as a texture, updated in place.</summary>
    Texture Texture { get; }
    /// <summary>Copies the current picture as 8-bit RGBA, rows bottom to top, into a new array of Width*Height*4 bytes.</summary>
    byte[] GetPixels32();
    /// <summary>
    /// Copies the current picture as 8-bit RGBA, rows bottom to top, into <paramref name="destination"/>, which must hold at
    /// least Width*Height*4 bytes; for a caller that copies pictures often and keeps one array for them.
    /// </summary>
    /// <exception cref="ArgumentException">The array is too small for the current picture.</exception>
    void GetPixels32(byte[] destination);
}
