using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>The colour of the sky of a host's drawing settings in a direction.</summary>
internal static class SkyGradient
{
    /// <summary>
    /// From the horizon's colour to the zenith's by the square root of the sine of the angle above the horizon (so the sky
    /// deepens quickly just above it); at or below the horizon, the horizon's colour.
    /// </summary>
    public static Vector4 Towards(RenderSettings settings, Vector3 look)
    {
        float length = look.Length();
        float up = length > 0 && look.Y > 0 ? look.Y / length : 0f;
        return Vector4.Lerp(settings.SkyHorizonColour, settings.SkyZenithColour, MathF.Sqrt(up));
    }
}
