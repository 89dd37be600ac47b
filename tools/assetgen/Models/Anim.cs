/*
 * Gives the model builders sine waves over time and rotations from angles in degrees.
 */
using System.Numerics;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>Small helpers for keyframe curves.</summary>
internal static class Anim
{
    public const float Deg = MathF.PI / 180;

    /// <summary>
    /// Phase counts in whole turns, so 0.25 starts at the peak.
    /// </summary>
    public static float Wave(float t, float period, float phase = 0) => MathF.Sin(MathF.Tau * (t / period + phase));

    public static Quaternion Euler(float xDeg, float yDeg, float zDeg) =>
        Quaternion.CreateFromYawPitchRoll(yDeg * Deg, xDeg * Deg, zDeg * Deg);
}
