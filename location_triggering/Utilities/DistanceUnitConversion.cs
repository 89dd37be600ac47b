namespace LocationTriggering.Utilities;

/// <summary>
/// Converts lengths between kilometres and the other <see cref="DistanceUnit"/>s. A unit value that is
/// not one of the named units is treated like <see cref="DistanceUnit.Kilometres"/>: the number is
/// returned unchanged.
/// </summary>
public static class DistanceUnitConversion
{
    /// <summary>Converts a length in kilometres to <paramref name="unit"/>.</summary>
    /// <param name="kilometres">The length in kilometres; any value, signs and non-finite values pass through the multiplication.</param>
    /// <param name="unit">The unit wanted.</param>
    /// <returns>The length in <paramref name="unit"/>.</returns>
    public static double FromKilometres(double kilometres, DistanceUnit unit)
    {
        switch (unit)
        {
            case DistanceUnit.Miles:
                return kilometres * 0.621371192237334;
            case DistanceUnit.Metres:
                return kilometres * 1000;
            case DistanceUnit.Feet:
                return kilometres * 3280.839895013123;
            case DistanceUnit.Yards:
                return kilometres * 1093.6132983377079;
            case DistanceUnit.NauticalMiles:
                return kilometres * 0.5399568034557235;
            default:
                return kilometres;
        }
    }

    /// <summary>Converts a length in <paramref name="unit"/> to kilometres.</summary>
    /// <param name="length">The length in <paramref name="unit"/>.</param>
    /// <param name="unit">The unit of <paramref name="length"/>.</param>
    /// <returns>The length in kilometres.</returns>
    public static double ToKilometres(double length, DistanceUnit unit)
    {
        switch (unit)
        {
            case DistanceUnit.Miles:
                return length * 1.609344;
            case DistanceUnit.Metres:
                return length / 1000;
            case DistanceUnit.Feet:
                return length * 0.3048 / 1000;
            case DistanceUnit.Yards:
                return length * 0.9144 / 1000;
            case DistanceUnit.NauticalMiles:
                return length * 1.852;
            default:
                return length;
        }
    }
}
