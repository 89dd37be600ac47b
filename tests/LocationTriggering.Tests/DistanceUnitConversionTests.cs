/*
 * Pins the factor that DistanceUnitConversion applies for each unit in both directions, exactly,
 * and then checks that converting there and back returns the starting value. A unit value outside
 * the enum, tried as 42, is treated as kilometres and passes through unchanged.
 */
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public class DistanceUnitConversionTests
{
    [Theory]
    [InlineData(DistanceUnit.Kilometres, 2.0)]
    [InlineData(DistanceUnit.Miles, 2 * 0.621371192237334)]
    [InlineData(DistanceUnit.Metres, 2000.0)]
    [InlineData(DistanceUnit.Feet, 2 * 3280.839895013123)]
    [InlineData(DistanceUnit.Yards, 2 * 1093.6132983377079)]
    [InlineData(DistanceUnit.NauticalMiles, 2 * 0.5399568034557235)]
    [InlineData((DistanceUnit)42, 2.0)]
    public void FromKilometres_multiplies_by_the_unit_factor(DistanceUnit unit, double expected)
    {
        Assert.Equal(expected, DistanceUnitConversion.FromKilometres(2, unit));
    }

    /// <summary>
    /// The expected values are written as products and quotients so that they round as the
    /// conversion does; the comparison has no tolerance.
    /// </summary>
    [Theory]
    [InlineData(DistanceUnit.Kilometres, 3.0)]
    [InlineData(DistanceUnit.Miles, 3 * 1.609344)]
    [InlineData(DistanceUnit.Metres, 3 / 1000.0)]
    [InlineData(DistanceUnit.Feet, 3 * 0.3048 / 1000)]
    [InlineData(DistanceUnit.Yards, 3 * 0.9144 / 1000)]
    [InlineData(DistanceUnit.NauticalMiles, 3 * 1.852)]
    [InlineData((DistanceUnit)42, 3.0)]
    public void ToKilometres_applies_the_reverse_factor(DistanceUnit unit, double expected)
    {
        Assert.Equal(expected, DistanceUnitConversion.ToKilometres(3, unit));
    }

    /// <summary>
    /// The factors of the two directions are separately rounded doubles whose product need not be
    /// exactly 1, hence the comparison to 12 decimals.
    /// </summary>
    [Theory]
    [InlineData(DistanceUnit.Miles)]
    [InlineData(DistanceUnit.Feet)]
    [InlineData(DistanceUnit.Yards)]
    [InlineData(DistanceUnit.NauticalMiles)]
    public void The_two_directions_agree(DistanceUnit unit)
    {
        Assert.Equal(7.25, DistanceUnitConversion.ToKilometres(DistanceUnitConversion.FromKilometres(7.25, unit), unit), 12);
    }
}
