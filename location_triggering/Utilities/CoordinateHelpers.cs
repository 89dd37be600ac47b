using System;

namespace LocationTriggering.Utilities;

/// <summary>
/// Geodesy on a sphere of radius <see cref="RADIUS_EARTH"/> km: great-circle distance, initial
/// bearing, turn angles, destination points, distances to segments and the angle arithmetic the
/// rest of the library rests on.
/// </summary>
/// <remarks>
/// <para>All angles are in degrees unless a member says otherwise. Bearings are compass bearings:
/// 0 = north, 90 = east, clockwise, normalised to [0, 360). Signed angle differences lie in
/// [-180, 180): a difference of exactly +180 is reported as -180. Floating remainders are
/// truncating (the sign of the dividend), so the formulas below are exact definitions and their
/// results are reproducible bit for bit.</para>
/// <para>Every member is a pure function and may be used from any thread.</para>
/// </remarks>
public static class CoordinateHelpers
{
    /// <summary>The radius of the earth sphere, in kilometres. There is no ellipsoid.</summary>
    public const double RADIUS_EARTH = 6371.0;

    /// <summary>Great-circle (haversine) distance between two points, in kilometres.</summary>
    /// <param name="lat1">Latitude of the first point, degrees.</param>
    /// <param name="lon1">Longitude of the first point, degrees; any value (only the difference matters).</param>
    /// <param name="lat2">Latitude of the second point, degrees.</param>
    /// <param name="lon2">Longitude of the second point, degrees.</param>
    /// <returns>The distance along the sphere in kilometres, from 0 up to half the circumference
    /// (π × 6371 km). Longitudes that differ by whole turns give the same answer, so the 180°
    /// meridian needs no special care; at a pole every longitude gives the same answer.</returns>
    public static double Haversine(double lat1, double lon1, double lat2, double lon2)
    {
        double a = Math.Sin(toRadians(lat2 - lat1) * 0.5);
        double b = Math.Sin(toRadians(lon2 - lon1) * 0.5);
        double h = a * a + Math.Cos(toRadians(lat2)) * (Math.Cos(toRadians(lat1)) * (b * b));
        // Rounding can carry h a hair above 1 for nearly antipodal points; asin would then answer
        // NaN instead of half the circumference. Values up to 1 are left untouched.
        if (h > 1)
        {
            h = 1;
        }

        return Math.Asin(Math.Sqrt(h)) * 12742;
    }

    /// <summary>Converts degrees to radians as angle × π ÷ 180, in that order.</summary>
    /// <param name="angle">An angle in degrees.</param>
    /// <returns>The angle in radians.</returns>
    public static double toRadians(double angle)
    {
        return angle * Math.PI / 180;
    }

    /// <summary>Converts radians to degrees as angle ÷ π × 180, in that order.</summary>
    /// <param name="angle">An angle in radians.</param>
    /// <returns>The angle in degrees.</returns>
    public static double toDegrees(double angle)
    {
        return angle / Math.PI * 180;
    }

    /// <summary>Initial great-circle bearing from point 1 towards point 2.</summary>
    /// <param name="lat1">Latitude of the origin, degrees.</param>
    /// <param name="lon1">Longitude of the origin, degrees.</param>
    /// <param name="lat2">Latitude of the destination, degrees.</param>
    /// <param name="lon2">Longitude of the destination, degrees.</param>
    /// <returns>The compass bearing in [0, 360). From a point to itself the answer is 0. From a pole
    /// the answer depends on the longitude given for the pole (it fixes which way is "north").</returns>
    public static double GetAngle(double lat1, double lon1, double lat2, double lon2)
    {
        double deltaLongitude = toRadians(lon2) - toRadians(lon1);
        double phi1 = toRadians(lat1);
        double phi2 = toRadians(lat2);
        double theta = Math.Atan2(
            Math.Cos(phi2) * Math.Sin(deltaLongitude),
            Math.Cos(phi1) * Math.Sin(phi2) - Math.Sin(phi1) * Math.Cos(phi2) * Math.Cos(deltaLongitude));
        return (theta * 180 / Math.PI + 360) % 360;
    }

    /// <summary>
    /// The signed turn at B from the direction B→A to the direction B→C: the bearing from B to C minus
    /// the bearing from B to A, as a signed angle. Summed over the edges of a polygon around a point
    /// it gives the winding angle used for containment.
    /// </summary>
    /// <param name="latA">Latitude of A, degrees.</param>
    /// <param name="lonA">Longitude of A, degrees.</param>
    /// <param name="latB">Latitude of B (the vertex of the angle), degrees.</param>
    /// <param name="lonB">Longitude of B, degrees.</param>
    /// <param name="latC">Latitude of C, degrees.</param>
    /// <param name="lonC">Longitude of C, degrees.</param>
    /// <returns>The turn in degrees, in [-180, 180); positive is clockwise. Exactly opposite
    /// directions give -180.</returns>
    public static double GetAngle(double latA, double lonA, double latB, double lonB, double latC, double lonC)
    {
        return Wrap(GetAngle(latB, lonB, latC, lonC) - GetAngle(latB, lonB, latA, lonA));
    }

    /// <summary>The signed difference angle2 − angle1, brought into [-180, 180).</summary>
    /// <param name="angle1">The angle to measure from, degrees.</param>
    /// <param name="angle2">The angle to measure to, degrees.</param>
    /// <returns>How far angle2 lies clockwise of angle1, in [-180, 180); e.g. (350, 10) gives 20 and
    /// (0, 180) gives -180.</returns>
    public static double AngleDifference(double angle1, double angle2)
    {
        return Wrap(angle2 - angle1);
    }

    /// <summary>The signed difference angle1 − angle2, brought into [-180, 180).</summary>
    /// <param name="angle1">The angle to subtract from, degrees.</param>
    /// <param name="angle2">The angle subtracted, degrees.</param>
    /// <returns>The difference in [-180, 180).</returns>
    public static double AngleSubtract(double angle1, double angle2)
    {
        return Wrap(angle1 - angle2);
    }

    /// <summary>The sum angle1 + angle2, brought into [-180, 180).</summary>
    /// <param name="angle1">The first angle, degrees.</param>
    /// <param name="angle2">The second angle, degrees.</param>
    /// <returns>The sum in [-180, 180).</returns>
    public static double AngleAddition(double angle1, double angle2)
    {
        return Wrap(angle1 + angle2);
    }

    /// <summary>
    /// Brings a longitude into (-180, 180]: (longitude + 540) mod 360 − 180, with a result of exactly
    /// -180 given as 180. The 180° meridian is therefore always written as +180.
    /// </summary>
    /// <param name="longitude">A longitude in degrees; the result is in range for every argument from -540 upward.</param>
    /// <returns>The equivalent longitude in (-180, 180].</returns>
    public static double NormaliseLongitude(double longitude)
    {
        double result = (longitude + 540) % 360 - 180;
        return result == -180 ? 180 : result;
    }

    /// <summary>Brings a bearing into [0, 360): (bearing + 360) mod 360, plus 360 when negative.</summary>
    /// <param name="bearing">A bearing in degrees; any finite value.</param>
    /// <returns>The equivalent compass bearing in [0, 360); e.g. -90 gives 270 and 720 gives 0.</returns>
    public static double NormaliseBearing(double bearing)
    {
        double result = (bearing + 360) % 360;
        return result < 0 ? result + 360 : result;
    }

    /// <summary>
    /// The point reached from <paramref name="initialPoint"/> after travelling
    /// <paramref name="kilometres"/> along the great circle that starts on <paramref name="bearing"/>.
    /// </summary>
    /// <param name="initialPoint">The start; required.</param>
    /// <param name="kilometres">The distance travelled in kilometres. Negative distances travel backwards;
    /// distances beyond half the circumference carry on round the sphere.</param>
    /// <param name="bearing">The initial compass bearing in degrees; any value (it is used through its sine and cosine).</param>
    /// <returns>A new coordinate. A path over a pole comes back with its latitude folded and a
    /// longitude beyond ±180 is brought back into (-180, 180] by the coordinate constructor.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="initialPoint"/> is absent.</exception>
    public static MapCoordinate DestinationPointFromBearingAndDistance(MapCoordinate initialPoint, double kilometres, double bearing)
    {
        ArgumentNullException.ThrowIfNull(initialPoint);
        var (latitude, longitude) = DestinationPointFromBearingAndDistance(initialPoint.Latitude, initialPoint.Longitude, kilometres, bearing);
        return new MapCoordinate(latitude, longitude);
    }

    /// <summary>
    /// <see cref="DestinationPointFromBearingAndDistance(MapCoordinate, double, double)"/> from and to degrees, making no
    /// coordinate: for code that moves a point every frame.
    /// </summary>
    /// <param name="latitude">The start's latitude in degrees.</param>
    /// <param name="longitude">The start's longitude in degrees.</param>
    /// <param name="kilometres">The distance travelled in kilometres, as for the coordinate form.</param>
    /// <param name="bearing">The initial compass bearing in degrees; any value.</param>
    /// <returns>The end's latitude in degrees and its longitude in degrees, not yet brought into (-180, 180] (the
    /// coordinate constructor does that; <see cref="NormaliseLongitude"/> does it too).</returns>
    public static (double Latitude, double Longitude) DestinationPointFromBearingAndDistance(double latitude, double longitude, double kilometres, double bearing)
    {
        double phi1 = toRadians(latitude);
        double lambda1 = toRadians(longitude);
        double delta = kilometres / RADIUS_EARTH;
        double theta = toRadians(bearing);
        double sinPhi2 = Math.Sin(phi1) * Math.Cos(delta) + Math.Cos(phi1) * Math.Sin(delta) * Math.Cos(theta);
        // Rounding can carry the sine a hair past ±1 next to a pole; asin would then answer NaN and
        // the coordinate would be rejected. Values inside [-1, 1] are left untouched.
        if (sinPhi2 > 1)
        {
            sinPhi2 = 1;
        }
        else if (sinPhi2 < -1)
        {
            sinPhi2 = -1;
        }

        double phi2 = Math.Asin(sinPhi2);
        double lambda2 = lambda1 + Math.Atan2(
            Math.Sin(theta) * Math.Sin(delta) * Math.Cos(phi1),
            Math.Cos(delta) - Math.Sin(phi1) * Math.Sin(phi2));
        return (toDegrees(phi2), toDegrees(lambda2));
    }

    /// <summary>
    /// Distance from <paramref name="pt"/> to the segment <paramref name="p1"/>–<paramref name="p2"/>,
    /// taking the shorter way round the 180° meridian.
    /// </summary>
    /// <remarks>
    /// The projection onto the segment is made in the plane of longitude and latitude degrees (no
    /// scaling by latitude) on differences wrapped into [-180, 180), so a segment from 179° to -179°
    /// is the 2° piece across the meridian. Only the final distance is a great-circle distance.
    /// Near the poles a degree of longitude is much shorter than a degree of latitude, so there the
    /// nearest point found is only close to the truly nearest one; the distance returned is always
    /// the true great-circle distance to the point found.
    /// </remarks>
    /// <param name="pt">The point measured from; required.</param>
    /// <param name="p1">The first end of the segment; required.</param>
    /// <param name="p2">The second end of the segment; required.</param>
    /// <param name="closest">Receives the nearest point of the segment: <paramref name="p1"/> itself
    /// when the ends coincide, otherwise a new coordinate (equal to an end when the projection falls
    /// beyond it).</param>
    /// <returns>The great-circle distance from <paramref name="pt"/> to <paramref name="closest"/>, in kilometres.</returns>
    /// <exception cref="ArgumentNullException">A coordinate argument is absent.</exception>
    public static double FindDistanceToSegment(MapCoordinate pt, MapCoordinate p1, MapCoordinate p2, out MapCoordinate closest)
    {
        ArgumentNullException.ThrowIfNull(pt);
        ArgumentNullException.ThrowIfNull(p1);
        ArgumentNullException.ThrowIfNull(p2);
        double dx = Wrap(p2.Longitude - p1.Longitude);
        double dy = Wrap(p2.Latitude - p1.Latitude);
        if (dx == 0 && dy == 0)
        {
            closest = p1;
            return Haversine(pt.Latitude, pt.Longitude, p1.Latitude, p1.Longitude);
        }

        double u = (dx * Wrap(pt.Longitude - p1.Longitude) + dy * Wrap(pt.Latitude - p1.Latitude)) / (dx * dx + dy * dy);
        closest = ProjectionPoint(p1, p2, dx, dy, u);
        return Haversine(pt.Latitude, pt.Longitude, closest.Latitude, closest.Longitude);
    }

    /// <summary>
    /// Distance from <paramref name="pt"/> to the segment <paramref name="p1"/>–<paramref name="p2"/>
    /// on plain (unwrapped) degree differences. Only correct for segments and points that do not
    /// straddle the 180° meridian; prefer <see cref="FindDistanceToSegment"/>.
    /// </summary>
    /// <param name="pt">The point measured from; required.</param>
    /// <param name="p1">The first end of the segment; required.</param>
    /// <param name="p2">The second end of the segment; required.</param>
    /// <param name="closest">Receives the nearest point, as for <see cref="FindDistanceToSegment"/>.</param>
    /// <returns>The great-circle distance from <paramref name="pt"/> to <paramref name="closest"/>, in kilometres.</returns>
    /// <exception cref="ArgumentNullException">A coordinate argument is absent.</exception>
    public static double FindDistanceToSegment2(MapCoordinate pt, MapCoordinate p1, MapCoordinate p2, out MapCoordinate closest)
    {
        ArgumentNullException.ThrowIfNull(pt);
        ArgumentNullException.ThrowIfNull(p1);
        ArgumentNullException.ThrowIfNull(p2);
        double dx = p2.Longitude - p1.Longitude;
        double dy = p2.Latitude - p1.Latitude;
        if (dx == 0 && dy == 0)
        {
            closest = p1;
            return Haversine(pt.Latitude, pt.Longitude, p1.Latitude, p1.Longitude);
        }

        double u = (dx * (pt.Longitude - p1.Longitude) + dy * (pt.Latitude - p1.Latitude)) / (dx * dx + dy * dy);
        closest = ProjectionPoint(p1, p2, dx, dy, u);
        return Haversine(pt.Latitude, pt.Longitude, closest.Latitude, closest.Longitude);
    }

    /// <summary>wrap(x): mod(x + 180, 360) − 180, plus 360 when below −180; in [−180, 180).</summary>
    internal static double Wrap(double x)
    {
        double result = (x + 180) % 360 - 180;
        return result < -180 ? result + 360 : result;
    }

    private static MapCoordinate ProjectionPoint(MapCoordinate p1, MapCoordinate p2, double dx, double dy, double u)
    {
        if (u < 0)
        {
            return new MapCoordinate(p1.Latitude, p1.Longitude);
        }

        if (u > 1)
        {
            return new MapCoordinate(p2.Latitude, p2.Longitude);
        }

        return new MapCoordinate(p1.Latitude + dy * u, p1.Longitude + dx * u);
    }
}
