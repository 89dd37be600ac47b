using LocationTriggering.Utilities;

namespace LocationTriggering.Indexing;

/// <summary>
/// Longitudes along an outline unrolled from a reference: each taken relative to the reference and
/// shifted by whole turns to lie within 180° of the one before, so that a segment's shorter
/// longitude arc is the interval between its two ends, however often the outline crosses the 180°
/// meridian or goes round a pole.
/// </summary>
internal static class UnrolledLongitude
{
    /// <summary>The unrolled value of <paramref name="longitude"/> (degrees) after <paramref name="previous"/>; the first of an outline passes NaN as the previous value.</summary>
    public static double After(double previous, double longitude, double reference)
    {
        double t = CoordinateHelpers.Wrap(longitude - reference);
        if (double.IsNaN(previous))
        {
            return t;
        }

        while (t - previous > 180)
        {
            t -= 360;
        }

        while (t - previous < -180)
        {
            t += 360;
        }

        return t;
    }
}
