using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>The magnetometer.</summary>
public interface ICompass
{
    /// <summary>Turns the sensor on or off.</summary>
    bool Enabled { get; set; }
    /// <summary>The raw magnetic field in microtesla, in the phone frame (x right, y top edge, z out of the screen).</summary>
    Vector3 RawVector { get; }
    /// <summary>Heading in degrees clockwise from magnetic north, [0, 360).</summary>
    float MagneticHeading { get; }
    /// <summary>Heading in degrees clockwise from true north, [0, 360).</summary>
    float TrueHeading { get; }
}
