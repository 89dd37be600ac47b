/*
 * Pins down the conventions of the rotation helpers: angles in degrees, forward along +z, up along
 * +y, and the right-hand factor of a product turning first. Results are checked by turning known
 * vectors and comparing them through Near, or by measuring the angle between two rotations, which
 * suits quaternions better than comparing components because q and -q are the same rotation.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Platform.Tests;

public class RotationsTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The product of (0, -s, 0, s) and (s, 0, 0, s) with s = √0.5 is exactly (0.5, -0.5, 0.5,
    /// 0.5), and Euler must build the same rotation from the three angles.
    /// </summary>
    [Fact]
    public void Arcontainer_rotation_is_90_about_x_then_minus_90_about_y()
    {
        var container = new Quaternion(0.5f, -0.5f, 0.5f, 0.5f);
        var composed = Rotations.AngleAxis(-90, Vector3.UnitY) * Rotations.AngleAxis(90, Vector3.UnitX);
        Assert.True(Rotations.Angle(container, composed) < 0.01f);
        Assert.True(Rotations.Angle(container, Rotations.Euler(90, -90, 0)) < 0.01f);
    }

    /// <summary>
    /// Each case turns about a single axis, so it fixes the sign of that axis without depending on
    /// the order of the turns.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]   // yaw right: forward turns to +x
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]  // pitch down: forward turns to -y
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]   // roll: +x turns to +y
    public void Positive_turns_follow_the_left_handed_frame(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz) =>
        Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), Rotations.Euler(ex, ey, ez)));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rotations.Euler(30, 40, 50);
        var manual = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX) * Rotations.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotations.Angle(q, manual) < 0.01f);
    }

    /// <summary>
    /// Rotations are compared, not angles, since several triples describe one rotation: 350 degrees
    /// may just as well come back as -10.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    [InlineData(350, 5, 179)]
    public void ToEuler_round_trips(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        Assert.True(Rotations.Angle(q, Rotations.Euler(Rotations.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        // The direction has length √2, so the helper must cope with input that is not normalised.
        // It is level, which is why up can stay exactly +y.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void RotateTowards_never_overshoots()
    {
        var from = Quaternion.Identity;
        var to = Rotations.Euler(0, 90, 0);
        Assert.Equal(30, Rotations.Angle(from, Rotations.RotateTowards(from, to, 30)), 2);
        // Only 90 degrees remain, so a step of 120 must return the target itself, compared without
        // tolerance.
        Assert.Equal(to, Rotations.RotateTowards(from, to, 120));
    }

    [Fact]
    public void Quaternions_multiply_by_the_Hamilton_product_and_the_right_hand_factor_turns_first()
    {
        var i = new Quaternion(1, 0, 0, 0); var j = new Quaternion(0, 1, 0, 0); var k = new Quaternion(0, 0, 1, 0);
        Assert.Equal(k, i * j);
        Assert.Equal(-k, j * i);
        Assert.Equal(new Quaternion(0, 0, 0, -1), i * j * k);

        // (x, y, z, w) = (1, 2, 3, 4) times (5, 6, 7, 8) worked out by hand: w = 4·8 − (1·5 + 2·6 + 3·7), v = 4·v' + 8·v + v × v'.
        Assert.Equal(new Quaternion(24, 48, 48, -6), new Quaternion(1, 2, 3, 4) * new Quaternion(5, 6, 7, 8));

        var pitch = Rotations.AngleAxis(90, Vector3.UnitX);
        var yaw = Rotations.AngleAxis(90, Vector3.UnitY);
        // yaw * pitch: pitch first (forward dips to −y), then yaw leaves that vertical direction alone.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, yaw * pitch));
        // Here yaw goes first and takes forward to +x; pitch turns about that very axis and leaves
        // it there.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, pitch * yaw));
    }

    [Fact]
    public void A_fraction_of_the_way_follows_the_shortest_arc_whichever_sign_the_target_has()
    {
        var from = Quaternion.Identity;
        var to = Rotations.Euler(0, 80, 0);
        var negated = new Quaternion(-to.X, -to.Y, -to.Z, -to.W); // the same rotation written the other way round
        Assert.Equal(20, Rotations.Angle(from, Rotations.Slerp(from, to, 0.25f)), 2);
        // The negated target must be flipped first. Without that the path would run the long way,
        // 280 degrees, and a quarter of it would measure 70 instead of 20.
        Assert.Equal(20, Rotations.Angle(from, Rotations.Slerp(from, negated, 0.25f)), 2);
        Assert.True(Rotations.Angle(to, Rotations.Slerp(from, to, 3f)) < 0.01f); // clamped to the end
        // Twice 80 is 160, still below the 180 degrees beyond which the measured angle would
        // shrink again.
        Assert.Equal(160, Rotations.Angle(from, Rotations.SlerpUnclamped(from, to, 2f)), 1);
    }

    /// <summary>
    /// For opposite directions the cross product is zero and names no axis, so that case needs its
    /// own choice of a perpendicular one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 1, 0, 0, 0, -1)]
    [InlineData(0, 0, 1, 0, 0, -1)] // opposite directions: any half turn serves
    public void FromTo_carries_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz) =>
        Near(new Vector3(tx, ty, tz), Vector3.Transform(new Vector3(fx, fy, fz), Rotations.FromTo(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz))));
}
