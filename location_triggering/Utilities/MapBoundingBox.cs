using System;

namespace LocationTriggering.Utilities;

/// <summary>
/// A latitude/longitude box given by its north-west and south-east corners, with flags for a box
/// that spans the 180° meridian or holds a pole. Immutable.
/// </summary>
/// <remarks>
/// <para><b>Plain box.</b> West ≤ longitude ≤ east and south ≤ latitude ≤ north; all edges belong to the box.</para>
/// <para><b>Across the 180° meridian</b> (date-line flag): the western longitude is numerically
/// greater than the eastern one and the box holds longitudes ≥ west or ≤ east.</para>
/// <para><b>Around a pole</b> (pole flags): the corners no longer describe a rectangle. Around the
/// north pole, <see cref="Northwest"/> holds the lowest latitude of the place west of the 0°
/// meridian (at longitude 180) and <see cref="Southeast"/> the lowest latitude east of it (at
/// longitude 0); the box is everything north of the latitude that applies to a point's half. Around
/// the south pole, <see cref="Northwest"/> holds the highest latitude east of the 0° meridian (at
/// longitude 0) and <see cref="Southeast"/> the highest latitude west of it (at longitude 180); the
/// box is everything south of it. The north-pole flag wins when both are set.</para>
/// </remarks>
public class MapBoundingBox
{
    private readonly MapCoordinate _northwest;
    private readonly MapCoordinate _southeast;
    private readonly double _width;
    private readonly double _height;
    private readonly double _widthDegrees;
    private readonly double _heightDegress;
    private readonly MapCoordinate _centre;
    private readonly bool _crossesSouthPole;
    private readonly bool _crossesNorthPole;
    private readonly bool _crossesDateLine;

    /// <summary>Creates a box from its two corners and flags.</summary>
    /// <param name="northwest">The corner with the northern latitude and the western longitude (see the remarks for pole boxes); required.</param>
    /// <param name="southeast">The corner with the southern latitude and the eastern longitude; required.</param>
    /// <param name="dateLine">The box spans the 180° meridian: its western longitude is numerically greater than its eastern one.</param>
    /// <param name="southPole">The enclosed place holds the south pole.</param>
    /// <param name="northPole">The enclosed place holds the north pole.</param>
    /// <exception cref="ArgumentNullException">A corner is absent.</exception>
    public MapBoundingBox(MapCoordinate northwest, MapCoordinate southeast, bool dateLine, bool southPole, bool northPole)
    {
        ArgumentNullException.ThrowIfNull(northwest);
        ArgumentNullException.ThrowIfNull(southeast);
        _northwest = northwest;
        _southeast = southeast;
        _crossesDateLine = dateLine;
        _crossesSouthPole = southPole;
        _crossesNorthPole = northPole;

        double nwLat = northwest.Latitude;
        double nwLng = northwest.Longitude;
        double seLat = southeast.Latitude;
        double seLng = southeast.Longitude;
        if (southPole)
        {
            _widthDegrees = 180;
            _centre = new MapCoordinate((nwLat + (-180 - seLat)) * 0.5, (nwLng + seLng) * 0.5);
            _heightDegress = Math.Abs((-90 - nwLat) + (-90 - seLat));
        }
        else if (northPole)
        {
            _widthDegrees = 180;
            _centre = new MapCoordinate((nwLat + (180 - seLat)) * 0.5, (nwLng + seLng) * 0.5);
            _heightDegress = Math.Abs((90 - nwLat) + (90 - seLat));
        }
        else
        {
            _widthDegrees = CoordinateHelpers.Wrap(seLng - nwLng);
            double centreLongitude = dateLine ? nwLng + CoordinateHelpers.Wrap(seLng - nwLng) * 0.5 : (nwLng + seLng) * 0.5;
            _centre = new MapCoordinate((nwLat + seLat) * 0.5, centreLongitude);
            _heightDegress = nwLat - seLat;
        }

        double meanLatitude = (nwLat + seLat) * 0.5;
        _width = CoordinateHelpers.Haversine(meanLatitude, nwLng, meanLatitude, seLng);
        double meanLongitude = (nwLng + seLng) * 0.5;
        // Over a pole the two corner latitudes lie on opposite meridians: the second end is taken
        // half a turn from the first, so the distance runs across the pole and matches the latitude
        // span of HeightDegrees (while that span is at most 180°).
        double secondLongitude = southPole || northPole ? meanLongitude + 180 : meanLongitude;
        _height = CoordinateHelpers.Haversine(nwLat, meanLongitude, seLat, secondLongitude);
    }

    /// <summary>Creates a box from corner numbers; the corners are built as new coordinates and are not reordered.</summary>
    /// <param name="lat1">Latitude of the north-west corner, degrees.</param>
    /// <param name="lng1">Longitude of the north-west corner, degrees.</param>
    /// <param name="lat2">Latitude of the south-east corner, degrees.</param>
    /// <param name="lng2">Longitude of the south-east corner, degrees.</param>
    /// <param name="dateLine">The box spans the 180° meridian.</param>
    /// <param name="southPole">The enclosed place holds the south pole.</param>
    /// <param name="northPole">The enclosed place holds the north pole.</param>
    /// <exception cref="InvalidCoordinateException">A corner value is not a number or is infinite.</exception>
    public MapBoundingBox(double lat1, double lng1, double lat2, double lng2, bool dateLine, bool southPole, bool northPole)
        : this(new MapCoordinate(lat1, lng1), new MapCoordinate(lat2, lng2), dateLine, southPole, northPole)
    {
    }

    /// <summary>The north-west corner (for pole boxes see the class remarks).</summary>
    public MapCoordinate Northwest => _northwest;

    /// <summary>The south-east corner (for pole boxes see the class remarks).</summary>
    public MapCoordinate Southeast => _southeast;

    /// <summary>East-west size in kilometres: the great-circle distance between the two corner longitudes at the mean corner latitude.</summary>
    public double Width => _width;

    /// <summary>
    /// North-south size in kilometres. For a plain or date-line box, the distance between the corner
    /// latitudes along one meridian. For a pole box, the great-circle distance from the north-west
    /// corner's latitude at the mean corner longitude to the south-east corner's latitude on the
    /// opposite meridian, i.e. across the pole, in keeping with <see cref="HeightDegrees"/>.
    /// </summary>
    public double Height => _height;

    /// <summary>East-west size in degrees, in [-180, 180) from the wrapped longitude difference; 180 for a pole box.</summary>
    public double WidthDegrees => _widthDegrees;

    /// <summary>North-south size in degrees; for a pole box, the latitude span counted over the pole.</summary>
    public double HeightDegrees => _heightDegress;

    /// <summary>The centre of the box. Across the 180° meridian it lies on the meridian side; for a
    /// pole box its latitude is unfolded over the pole and folded back by the coordinate constructor.</summary>
    public MapCoordinate Centre => _centre;

    /// <summary>The box spans the 180° meridian (read by the trigger collection's index).</summary>
    internal bool CrossesDateLine => _crossesDateLine;

    /// <summary>The box holds the north pole (read by the trigger collection's index).</summary>
    internal bool CrossesNorthPole => _crossesNorthPole;

    /// <summary>The box holds the south pole (read by the trigger collection's index).</summary>
    internal bool CrossesSouthPole => _crossesSouthPole;

    /// <summary>Whether <paramref name="point"/> lies in the box; all edges belong to it.</summary>
    /// <param name="point">The position tested; required.</param>
    /// <returns>True when inside or on an edge, by the plain, date-line or pole rule of the class remarks.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public bool ContainsPoint(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        return ContainsPoint(point.Latitude, point.Longitude);
    }

    /// <summary>
    /// The arc of bearings the box covers as seen from <paramref name="point"/>: from the bearing of
    /// the most anticlockwise corner to that of the most clockwise one, measured relative to the
    /// bearing of the box's centre.
    /// </summary>
    /// <param name="point">The viewer; required.</param>
    /// <returns>A new arc.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public virtual BearingRange BearingRangeFrom(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        double c = point.BearingTo(_centre);
        double lat = point.Latitude;
        double lng = point.Longitude;
        double r1 = CoordinateHelpers.Wrap(CoordinateHelpers.GetAngle(lat, lng, _northwest.Latitude, _northwest.Longitude) - c);
        double r2 = CoordinateHelpers.Wrap(CoordinateHelpers.GetAngle(lat, lng, _southeast.Latitude, _northwest.Longitude) - c);
        double r3 = CoordinateHelpers.Wrap(CoordinateHelpers.GetAngle(lat, lng, _southeast.Latitude, _southeast.Longitude) - c);
        double r4 = CoordinateHelpers.Wrap(CoordinateHelpers.GetAngle(lat, lng, _northwest.Latitude, _southeast.Longitude) - c);
        double min = Math.Min(Math.Min(r1, r2), Math.Min(r3, r4));
        double max = Math.Max(Math.Max(r1, r2), Math.Max(r3, r4));
        return new BearingRange(c + min, c + max);
    }

    /// <summary>Two boxes are equal when both corners are equal positions (<see cref="MapCoordinate.Equals(MapCoordinate)"/>); flags are not compared.</summary>
    /// <param name="obj">Any object; anything that is not a box, including none, is not equal.</param>
    /// <returns>True for a box with equal corners.</returns>
    public override bool Equals(object? obj)
    {
        return obj is MapBoundingBox other && other._northwest.Equals(_northwest) && other._southeast.Equals(_southeast);
    }

    /// <summary>A hash of the corner positions, so that equal boxes hash alike.</summary>
    /// <returns>The hash code.</returns>
    public override int GetHashCode()
    {
        return HashCode.Combine(_northwest.PositionHash(), _southeast.PositionHash());
    }

    /// <summary>The text "north-west corner - south-east corner".</summary>
    /// <returns>For example "10, -10 - 0, 10".</returns>
    public override string ToString()
    {
        return _northwest + " - " + _southeast;
    }

    /// <summary>The containment test on plain numbers, for callers that already hold them.</summary>
    internal bool ContainsPoint(double lat, double lng)
    {
        if (_crossesNorthPole)
        {
            return lat >= (lng < 0 ? _northwest.Latitude : _southeast.Latitude);
        }

        if (_crossesSouthPole)
        {
            return lat <= (lng >= 0 ? _northwest.Latitude : _southeast.Latitude);
        }

        if (_crossesDateLine)
        {
            return (lng >= _northwest.Longitude || lng <= _southeast.Longitude) && _southeast.Latitude <= lat && lat <= _northwest.Latitude;
        }

        return _northwest.Longitude <= lng && lng <= _southeast.Longitude && _southeast.Latitude <= lat && lat <= _northwest.Latitude;
    }
}
