using System;
using System.Globalization;
using LocationTriggering.Utilities;

namespace LocationTriggering;

/// <summary>
/// An immutable point on the earth sphere: a latitude and a longitude in degrees (WGS 84 style
/// numbers on a sphere of radius <see cref="CoordinateHelpers.RADIUS_EARTH"/> km).
/// </summary>
/// <remarks>
/// <para>Latitudes are north positive, longitudes east positive. Values in range are stored as
/// given, except that a longitude of exactly -180 is stored as 180, so the 180° meridian has one
/// number. Out-of-range values are normalised, never rejected: a latitude beyond a pole folds back
/// over it (turning the longitude by half a turn) and longitudes are brought into (-180, 180].</para>
/// <para>Coordinates are shared by reference and never change, so any holder may keep one and any
/// thread may read it. <see cref="Equals(MapCoordinate)"/> compares positions (all longitudes at a
/// pole are one point) but is deliberately not an override of <see cref="object.Equals(object)"/>:
/// generic comparisons such as list removal compare coordinates by identity.</para>
/// </remarks>
public class MapCoordinate
{
    private const string InvalidMessage = "Invalid Coordinate both latitude and longitude must have a value";

    private readonly double _latitude;
    private readonly double _longitude;

    /// <summary>Creates a coordinate, normalising values that lie out of range.</summary>
    /// <param name="latitude">Degrees north (negative south). Values beyond ±90 fold back over the
    /// pole: (95, 10) becomes (85, -170) and (-95, -10) becomes (-85, 170). Any finite value is
    /// accepted, however many turns it holds; the stored latitude lies in [-90, 90].</param>
    /// <param name="longitude">Degrees east (negative west). Exactly -180 is stored as 180; values
    /// beyond ±180 are brought into (-180, 180]: (10, 190) becomes (10, -170). Any finite value is
    /// accepted; the stored longitude lies in (-180, 180].</param>
    /// <exception cref="InvalidCoordinateException">Either value is not a number or is infinite.</exception>
    public MapCoordinate(double latitude, double longitude)
    {
        if (double.IsNaN(latitude) || double.IsNaN(longitude) || double.IsInfinity(latitude) || double.IsInfinity(longitude))
        {
            throw new InvalidCoordinateException(InvalidMessage);
        }

        _latitude = latitude;
        _longitude = longitude == -180 ? 180 : longitude;
        if (longitude > 180 || longitude < -180 || latitude > 90 || latitude < -90)
        {
            double folded = (WholeTurnsOff(_latitude) + 540) % 360 - 180;
            if (folded == -180)
            {
                folded = 180;
            }

            double shifted = _longitude;
            if (folded > 90)
            {
                folded = 180 - folded;
                shifted += shifted > 0 ? -180 : 180;
            }
            else if (folded < -90)
            {
                folded = -180 - folded;
                shifted += shifted > 0 ? -180 : 180;
            }

            _latitude = folded;
            _longitude = CoordinateHelpers.NormaliseLongitude(WholeTurnsOff(shifted));
        }
    }

    /// <summary>Latitude in degrees, north positive, in [-90, 90].</summary>
    public double Latitude => _latitude;

    /// <summary>Longitude in degrees, east positive, in (-180, 180]; the 180° meridian is +180.</summary>
    public double Longitude => _longitude;

    /// <summary>Great-circle distance from this coordinate to <paramref name="destinationPoint"/>.</summary>
    /// <param name="destinationPoint">The other point; required.</param>
    /// <param name="unit">The unit of the answer.</param>
    /// <returns>The distance along the sphere in <paramref name="unit"/>, at least 0 and at most half the circumference.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="destinationPoint"/> is absent.</exception>
    public double DistanceTo(MapCoordinate destinationPoint, DistanceUnit unit)
    {
        ArgumentNullException.ThrowIfNull(destinationPoint);
        double kilometres = CoordinateHelpers.Haversine(_latitude, _longitude, destinationPoint._latitude, destinationPoint._longitude);
        return DistanceUnitConversion.FromKilometres(kilometres, unit);
    }

    /// <summary>Initial great-circle bearing from this coordinate towards <paramref name="destinationPoint"/>.</summary>
    /// <param name="destinationPoint">The point looked at; when absent the answer is 0.</param>
    /// <returns>A compass bearing in [0, 360) (0 = north, clockwise); 0 towards the same point or an absent one.</returns>
    public double BearingTo(MapCoordinate? destinationPoint)
    {
        if (destinationPoint is null)
        {
            return 0;
        }

        return CoordinateHelpers.GetAngle(_latitude, _longitude, destinationPoint._latitude, destinationPoint._longitude);
    }

    /// <summary>Initial great-circle bearing from <paramref name="originPoint"/> towards this coordinate.</summary>
    /// <param name="originPoint">The viewer; required.</param>
    /// <returns>A compass bearing in [0, 360).</returns>
    /// <exception cref="ArgumentNullException"><paramref name="originPoint"/> is absent.</exception>
    public double BearingFrom(MapCoordinate originPoint)
    {
        ArgumentNullException.ThrowIfNull(originPoint);
        return CoordinateHelpers.GetAngle(originPoint._latitude, originPoint._longitude, _latitude, _longitude);
    }

    /// <summary>The point reached from this coordinate along a great circle.</summary>
    /// <param name="distance">How far to travel, in <paramref name="unit"/>.</param>
    /// <param name="bearing">The initial compass bearing in degrees.</param>
    /// <param name="unit">The unit of <paramref name="distance"/>.</param>
    /// <returns>A new coordinate, normalised as by the constructor (over a pole, across the 180° meridian).</returns>
    public MapCoordinate PointAtDistanceAndBearing(double distance, double bearing, DistanceUnit unit)
    {
        return CoordinateHelpers.DestinationPointFromBearingAndDistance(this, DistanceUnitConversion.ToKilometres(distance, unit), bearing);
    }

    /// <summary>
    /// Whether two coordinates name the same position: exactly equal latitudes and longitudes that are
    /// equal after normalisation; at a pole (latitude exactly ±90) every longitude is the same point.
    /// There is no tolerance: latitudes that differ in the last bit are different positions.
    /// </summary>
    /// <param name="otherMapCoordinate">The coordinate to compare with; required.</param>
    /// <returns>True when both name the same position.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="otherMapCoordinate"/> is absent.</exception>
    public bool Equals(MapCoordinate otherMapCoordinate)
    {
        ArgumentNullException.ThrowIfNull(otherMapCoordinate);
        if (_latitude == 90 && otherMapCoordinate._latitude == 90)
        {
            return true;
        }

        if (_latitude == -90 && otherMapCoordinate._latitude == -90)
        {
            return true;
        }

        if (_latitude != otherMapCoordinate._latitude)
        {
            return false;
        }

        return CoordinateHelpers.NormaliseLongitude(_longitude) == CoordinateHelpers.NormaliseLongitude(otherMapCoordinate._longitude);
    }

    /// <summary>The text "latitude, longitude" with invariant-culture numbers that read back to the same values.</summary>
    /// <returns>For example "51.5, -0.12".</returns>
    public override string ToString()
    {
        return _latitude.ToString(CultureInfo.InvariantCulture) + ", " + _longitude.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes whole turns off an angle below -540°, exactly. The normalisation's remainder keeps the
    /// sign of its dividend, so from there down it would leave a latitude beyond the poles or a
    /// longitude below -180. Angles from -540° up are returned as they are, so their normalisation
    /// is unchanged to the last bit.
    /// </summary>
    private static double WholeTurnsOff(double degrees)
    {
        return degrees < -540 ? degrees % 360 : degrees;
    }

    /// <summary>A hash that agrees with <see cref="Equals(MapCoordinate)"/>; used by boxes and ranges.</summary>
    internal int PositionHash()
    {
        if (_latitude == 90 || _latitude == -90)
        {
            return _latitude.GetHashCode();
        }

        // Adding zero turns a negative zero into a positive one; the two compare equal.
        return HashCode.Combine(_latitude + 0.0, CoordinateHelpers.NormaliseLongitude(_longitude) + 0.0);
    }
}
