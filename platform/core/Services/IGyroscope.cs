using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// The attitude sensor. <see cref="Attitude"/> is the phone's orientation as a quaternion (x, y, z, w) in the phone's
/// convention: phone frame x to the right of the screen, y to its top edge, z out of the screen, rotated into a
/// right-handed east-north-up reference frame.
/// </summary>
public interface IGyroscope
{
    /// <summary>Whether the device has a gyroscope.</summary>
    bool IsSupported { get; }
    /// <summary>Turns the sensor on or off; readings are only fresh while on.</summary>
    bool Enabled { get; set; }
    /// <summary>The current attitude.</summary>
    Quaternion Attitude { get; }
}
