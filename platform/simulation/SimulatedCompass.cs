using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// The simulated magnetometer: the earth's field (horizontal part towards magnetic north, vertical part down, as in the
/// northern hemisphere) seen in the phone frame, plus a settable disturbance (a field in the phone frame, as a magnet in a case
/// would add). Headings follow the top edge when the phone lies flatter than 45° and the back camera otherwise.
/// </summary>
public sealed class SimulatedCompass : ICompass
{
    private readonly SimulatedPhone _phone;

    internal SimulatedCompass(SimulatedPhone phone) => _phone = phone;

    /// <inheritdoc />
    public bool Enabled { get; set; }
    /// <summary>Horizontal field strength in microtesla.</summary>
    public float HorizontalField { get; set; } = 18f;
    /// <summary>Vertical (downward) field strength in microtesla.</summary>
    public float VerticalField { get; set; } = 46f;
    /// <summary>Declination in degrees: true heading = magnetic heading + declination.</summary>
    public float Declination { get; set; } = -1f;
    /// <summary>Extra field in the phone frame, microtesla.</summary>
    public Vector3 Disturbance { get; set; }

    /// <inheritdoc />
    public Vector3 RawVector
    {
        get
        {
            if (!Enabled) return Vector3.Zero;
            float d = Declination * MathF.PI / 180f;
            // Magnetic north lies at the declination from true north: east component sin(-d).
            var enu = new Vector3(-MathF.Sin(d) * HorizontalField, MathF.Cos(d) * HorizontalField, -VerticalField);
            var toPhone = Quaternion.Inverse(_phone.Attitude.ToQuaternion());
            return Vector3.Transform(enu, toPhone) + Disturbance;
        }
    }

    /// <inheritdoc />
    public float TrueHeading => Enabled ? Wrap(_phone.Attitude.Heading) : 0f;

    /// <inheritdoc />
    public float MagneticHeading => Enabled ? Wrap(_phone.Attitude.Heading - Declination) : 0f;

    private static float Wrap(float d)
    {
        d %= 360f;
        return d < 0 ? d + 360f : d;
    }
}
