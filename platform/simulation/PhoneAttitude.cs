using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// How the simulated phone is held, as the player would describe it: <see cref="Heading"/> in degrees clockwise from north,
/// <see cref="Tilt"/> in degrees from lying flat face up (0) to upright (90; beyond tips the screen towards the sky behind),
/// <see cref="Roll"/> in degrees about the screen's normal. At tilt 0 the heading is where the top edge points; at tilt 90 it
/// is where the back camera looks.
/// </summary>
/// <param name="Heading">Degrees clockwise from north.</param>
/// <param name="Tilt">Degrees: 0 flat face up, 90 upright.</param>
/// <param name="Roll">Degrees about the screen normal, positive turns the top edge to the right (clockwise as the user sees it).</param>
public readonly record struct PhoneAttitude(float Heading, float Tilt, float Roll)
{
    /// <summary>Upright, back camera facing north.</summary>
    public static readonly PhoneAttitude UprightFacingNorth = new(0, 90, 0);
    /// <summary>Flat on a table, face up, top edge towards north.</summary>
    public static readonly PhoneAttitude FlatTopTowardsNorth = new(0, 0, 0);

    /// <summary>
    /// The attitude as a gyroscope reports it: the rotation carrying the phone frame (x right of the screen, y its top edge,
    /// z out of the screen) into the right-handed east-north-up frame. Flat with the top towards north is the identity.
    /// </summary>
    public Quaternion ToQuaternion()
    {
        const float rad = MathF.PI / 180f;
        // Order matters: roll about the screen normal first, then tilt about the phone's x axis, then turn by the heading
        // about "up" (clockwise from above, hence the minus sign in a right-handed frame).
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Roll * rad);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Tilt * rad);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Heading * rad);
        return Quaternion.Normalize(heading * tilt * roll);
    }

    /// <summary>The direction the back camera looks, as an east-north-up unit vector.</summary>
    public Vector3 CameraDirectionEnu() => Vector3.Transform(-Vector3.UnitZ, ToQuaternion());
}
