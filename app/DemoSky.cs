/*
 * Holds two fixed palettes and copies one of them into the render settings. The demo sets day when
 * it is built, and its light switch then flips between the two; the light itself is switched
 * separately.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>The demo's sky and ambient light by day and by night (the light switch is the sun).</summary>
internal static class DemoSky
{
    public static readonly Vector4 DayHorizon = new(0.78f, 0.85f, 0.93f, 1f);
    public static readonly Vector4 DayZenith = new(0.33f, 0.52f, 0.82f, 1f);
    public static readonly Vector3 DayAmbient = new(0.35f, 0.35f, 0.4f);
    public static readonly Vector4 NightHorizon = new(0.16f, 0.18f, 0.3f, 1f);
    public static readonly Vector4 NightZenith = new(0.03f, 0.04f, 0.12f, 1f);
    public static readonly Vector3 NightAmbient = new(0.12f, 0.13f, 0.2f);

    /// <summary>
    /// Both cases assign the same three settings, so nothing of the previous palette remains.
    /// </summary>
    public static void Set(RenderSettings rendering, bool night)
    {
        rendering.SkyHorizonColour = night ? NightHorizon : DayHorizon;
        rendering.SkyZenithColour = night ? NightZenith : DayZenith;
        rendering.AmbientLight = night ? NightAmbient : DayAmbient;
    }
}
