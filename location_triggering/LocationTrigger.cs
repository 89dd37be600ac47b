using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.ObjectModel;
using System.ComponentModel;
using System.Globalization;
using System.Threading;
using LocationTriggering.Indexing;
using LocationTriggering.Utilities;

namespace LocationTriggering;

/// <summary>
/// A named place on the earth that positions can be tested against: a polygon, a set of circles
/// (<see cref="TriggerType.Radial"/>) or a line with a half-width (<see cref="TriggerType.Polyline"/>),
/// with a derived centre and bounding box, containment and nearest-point queries, distances and
/// bearings, and property-change notification.
/// </summary>
/// <remarks>
/// <para><b>Units and conventions.</b> Coordinates are degrees; <see cref="Radius"/> and every
/// distance the trigger computes internally are kilometres on a sphere of radius
/// <see cref="CoordinateHelpers.RADIUS_EARTH"/> km; bearings are compass degrees in [0, 360).
/// Polygons may enclose a pole or span the 180° meridian: containment is decided by the winding
/// angle, and the box carries pole and meridian flags.</para>
/// <para><b>Derived properties.</b> Every change of the points, of <see cref="LocationType"/> or of
/// <see cref="Radius"/> recalculates <see cref="Centre"/>, the orientation, the pole and meridian
/// flags and <see cref="BoundingBox"/>, and raises "Centre" when the calculation runs to the end.
/// A polygon needs 3 points, a polyline 2 and a radial trigger 1; with fewer the calculation leaves
/// everything as it was. <see cref="ClearPoints"/> is the exception: it removes the points and the
/// box without recalculating. Once a calculation has found the shape to span the 180° meridian,
/// the flag stays set for the trigger's life.</para>
/// <para><b>Caches.</b> The trigger remembers its last distance (<see cref="LastDistance"/>) and
/// last bearing (<see cref="LastBearing"/>) with the position they were computed from, so that
/// collections can sort by them and displays can bind to them. A remembered answer is only
/// returned for an equal position, the same unit, the same kind of distance and an unchanged shape;
/// otherwise it is computed afresh, stored and announced.</para>
/// <para><b>Threads.</b> A trigger is not synchronised: queries, caches and calculations assume one
/// thread at a time, and notifications run on the thread that caused them. Subscribing to and
/// unsubscribing from <see cref="PropertyChanged"/> is safe from any thread.</para>
/// </remarks>
public abstract partial class LocationTrigger : INotifyPropertyChanged
{
    private static readonly ConcurrentDictionary<Type, bool> ContainmentOverriddenByType = new();

    private MapBoundingBox? _boundingBox;
    private readonly List<MapCoordinate> _points;
    private MapCoordinate? _centre;
    private MapCoordinate? _distanceCalculatedFrom;
    private double _distance;
    private double _bearingFrom;
    private MapCoordinate? _bearingCalculatedFrom;
    private bool _clockwise;
    private bool _crossesSouthPole;
    private bool _crossesNorthPole;
    private bool _crossesDateLine;
    private TriggerType _locationType;
    private double _radius;

    /// <summary>The identifier; derived classes may assign it directly. None unless given.</summary>
    protected string? _locationID;

    private PropertyChangedEventHandler? _propertyChanged;
    private Action<LocationTrigger>? _geometryChanged;
    private readonly ReadOnlyCollection<MapCoordinate> _pointsView;
    private readonly bool _containmentOverridden;

    // Counts changes of the points, type or radius; the caches and the winding table are keyed on it.
    private long _shapeVersion;

    // Counts completed changes of the shape's derived geometry (box, centre, containment); see GeometryVersion.
    private long _geometryVersion;
    private PolygonWinding? _winding;
    private SegmentBoxTree? _segmentTree;

    /// <summary>Creates a trigger with no points and no identifier: type <see cref="TriggerType.Polygon"/>,
    /// radius 0, no centre and no box until points are added.</summary>
    protected LocationTrigger()
    {
        _points = new List<MapCoordinate>();
        _pointsView = _points.AsReadOnly();
        _containmentOverridden = ContainmentOverriddenByType.GetOrAdd(GetType(), OverridesContainsPoint);
    }

    /// <summary>Creates an empty trigger with an identifier (see <see cref="LocationTrigger()"/>).</summary>
    /// <param name="id">The identifier; may be none.</param>
    protected LocationTrigger(string? id)
        : this()
    {
        _locationID = id;
    }

    /// <summary>
    /// Creates a trigger from a coordinate text such as "10.1,-20.3\n10.2,-20.3" or the
    /// longitude-first "-20.3,10.1 -20.3,10.2", reading numbers with the invariant culture ("." as
    /// the decimal mark whatever the machine's locale).
    /// </summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="coordinates">Required. The text: points separated by <paramref name="pointSplit"/>, each two numbers
    /// separated by <paramref name="latLngSplit"/>; further numbers of a point (an altitude) are ignored.
    /// Trailing separators are ignored; with the line feed as <paramref name="pointSplit"/>, carriage returns
    /// count as line feeds. Spaces inside a point are ignored unless the space is <paramref name="latLngSplit"/>.
    /// A point equal to one already read is dropped.</param>
    /// <param name="latLngSplit">The character between the two numbers of a point.</param>
    /// <param name="pointSplit">The character between points.</param>
    /// <param name="longitudeFirst">True when each point gives its longitude first (as many map formats do).</param>
    /// <param name="newType">The shape kind; a value that names no kind calculates nothing and contains nothing.</param>
    /// <param name="newRadius">The radius or half-width in kilometres (not used by a polygon).</param>
    /// <exception cref="ArgumentNullException"><paramref name="coordinates"/> is absent.</exception>
    /// <exception cref="FormatException">A point lacks <paramref name="latLngSplit"/>, or a number cannot be read.</exception>
    /// <exception cref="InvalidCoordinateException">A number is not finite.</exception>
    protected LocationTrigger(string? id, string coordinates, char latLngSplit, char pointSplit, bool longitudeFirst, TriggerType newType, double newRadius)
        : this(id, coordinates, latLngSplit, pointSplit, longitudeFirst, newType, newRadius, CultureInfo.InvariantCulture)
    {
    }

    /// <summary>
    /// Creates a trigger from a coordinate text, reading its numbers with the given format (for texts
    /// written with a locale's decimal mark). Otherwise as the constructor without a format.
    /// </summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="coordinates">The text (see the constructor without a format); required.</param>
    /// <param name="latLngSplit">The character between the two numbers of a point.</param>
    /// <param name="pointSplit">The character between points.</param>
    /// <param name="longitudeFirst">True when each point gives its longitude first.</param>
    /// <param name="newType">The shape kind; a value that names no kind calculates nothing and contains nothing.</param>
    /// <param name="newRadius">The radius or half-width in kilometres.</param>
    /// <param name="formatProvider">The number format; when none, the invariant culture.</param>
    /// <exception cref="ArgumentNullException"><paramref name="coordinates"/> is absent.</exception>
    /// <exception cref="FormatException">A point lacks <paramref name="latLngSplit"/>, or a number cannot be read.</exception>
    /// <exception cref="InvalidCoordinateException">A number is not finite.</exception>
    protected LocationTrigger(string? id, string coordinates, char latLngSplit, char pointSplit, bool longitudeFirst, TriggerType newType, double newRadius, IFormatProvider? formatProvider)
        : this(id)
    {
        ArgumentNullException.ThrowIfNull(coordinates);
        _locationType = newType;
        _radius = newRadius;
        foreach (var coordinate in CoordinateText.Read(coordinates, latLngSplit, pointSplit, longitudeFirst, formatProvider ?? CultureInfo.InvariantCulture))
        {
            if (!Contains(coordinate))
            {
                _points.Add(coordinate);
            }
        }

        ShapeChanged();
        CalculateProperties();
    }

    /// <summary>Creates a trigger from a list of points, kept in order (duplicates included), and calculates it.</summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="points">The points; required, and none of them may be absent. The coordinate objects themselves are stored.</param>
    /// <param name="newType">The shape kind; a value that names no kind calculates nothing and contains nothing.</param>
    /// <param name="newRadius">The radius or half-width in kilometres (not used by a polygon).</param>
    /// <exception cref="ArgumentNullException"><paramref name="points"/> or one of its elements is absent.</exception>
    protected LocationTrigger(string? id, IEnumerable<MapCoordinate> points, TriggerType newType, double newRadius)
        : this(id)
    {
        _locationType = newType;
        _radius = newRadius;
        _points.AddRange(CheckedPoints(points));
        ShapeChanged();
        CalculateProperties();
    }

    /// <summary>Creates a <see cref="TriggerType.Radial"/> trigger: one circle around <paramref name="point"/>.</summary>
    /// <param name="id">The identifier; may be none.</param>
    /// <param name="point">The circle's centre; required. It becomes the trigger's <see cref="Centre"/> itself.</param>
    /// <param name="radius">The circle's radius in kilometres.</param>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    protected LocationTrigger(string? id, MapCoordinate point, double radius)
        : this(id)
    {
        ArgumentNullException.ThrowIfNull(point);
        _locationType = TriggerType.Radial;
        _radius = radius;
        _points.Add(point);
        ShapeChanged();
        CalculateProperties();
    }

    /// <summary>Raised after a property changed, with the property's name: "Centre" at the end of every
    /// calculation (whether or not the centre moved), "LastDistance" and "LastBearing" when a new
    /// distance or bearing is stored. Subscribers run synchronously, in subscription order, on the
    /// thread that caused the change. Subscribing and unsubscribing are safe from any thread.</summary>
    public virtual event PropertyChangedEventHandler? PropertyChanged
    {
        add => HandlerField.Add(ref _propertyChanged, value);
        remove => HandlerField.Remove(ref _propertyChanged, value);
    }

    /// <summary>
    /// Raised, synchronously, after every change of the shape's derived geometry has completed:
    /// the end of each calculation (just before "Centre"), a change of points, type or radius whose
    /// calculation stopped early, and <see cref="ClearPoints"/> (which raises nothing public). The
    /// trigger collection keeps its spatial index over boxes true with it. Safe to subscribe from any thread.
    /// </summary>
    internal event Action<LocationTrigger>? GeometryChanged
    {
        add => HandlerField.Add(ref _geometryChanged, value);
        remove => HandlerField.Remove(ref _geometryChanged, value);
    }

    /// <summary>The identifier; none unless given.</summary>
    public string? LocationID => _locationID;

    /// <summary>
    /// A point that stands for the shape: inside a polygon (pulled 0.00001° inside when the mean of
    /// the points falls outside), on a polyline, the centre of a radial trigger (the very point
    /// object of a one-circle trigger). None until the first calculation that runs to the end.
    /// </summary>
    public MapCoordinate? Centre => _centre;

    /// <summary>
    /// The box of the shape (widened by the radius for radial and polyline triggers); none before the
    /// first calculation and after <see cref="ClearPoints"/>. For a radial trigger the edges are the
    /// points reached from the west-, east-, south- and north-most circle centres after
    /// <see cref="Radius"/> km due west, east, south and north; the box spans the 180° meridian (its
    /// date-line flag is set) exactly when that western edge lies numerically east of the eastern
    /// edge, so circles clear of the meridian never set it.
    /// </summary>
    public MapBoundingBox? BoundingBox => _boundingBox;

    /// <summary>The number of stored points.</summary>
    public int NumberOfPoints => _points.Count;

    /// <summary>A read-only, live view of the points: a holder sees later edits.</summary>
    public ReadOnlyCollection<MapCoordinate> Points => _pointsView;

    /// <summary>The last distance computed through the distance cache, in the unit it was asked in; 0 before the first.</summary>
    public double LastDistance
    {
        get => _distance;
        private set
        {
            _distance = value;
            OnPropertyChanged(nameof(LastDistance));
        }
    }

    /// <summary>The last bearing computed through the bearing cache, compass degrees in [0, 360); 0 before the first.</summary>
    public double LastBearing
    {
        get => _bearingFrom;
        private set
        {
            _bearingFrom = value;
            OnPropertyChanged(nameof(LastBearing));
        }
    }

    /// <summary>The shape kind; <see cref="TriggerType.Polygon"/> unless set. Writing stores the value and
    /// recalculates; flags the new kind does not compute keep their old values.</summary>
    public TriggerType LocationType
    {
        get => _locationType;
        set
        {
            _locationType = value;
            ShapeChanged();
            Recalculate();
        }
    }

    /// <summary>Kilometres: the circle radius of a radial trigger, the half-width of a polyline; not used by
    /// a polygon. 0 unless set. Writing stores the value and recalculates (and so raises "Centre").</summary>
    public double Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
            Recalculate();
        }
    }

    /// <summary>
    /// Counts completed changes of the derived geometry (see <see cref="GeometryChanged"/>). A holder that
    /// remembers it can tell cheaply whether the box or containment may have changed since.
    /// </summary>
    internal long GeometryVersion => Interlocked.Read(ref _geometryVersion);

    /// <summary>
    /// The box outside which <see cref="ContainsPoint"/> is certainly false, or none when the trigger
    /// must be asked directly: only a polygon of at least 3 points with a box, whose class keeps the
    /// library's own containment test, has one. (Radial and polyline boxes are built from points due
    /// west, east, north and south of the extreme points and may be narrower than the shape at
    /// high latitudes, so they are not offered.) Read by the trigger collection's spatial index,
    /// which must mirror <see cref="MapBoundingBox.ContainsPoint(MapCoordinate)"/> exactly: pole
    /// boxes, and date-line boxes, including a date-line flag that stayed set after the shape moved
    /// off the meridian (then west lies below east and the box holds nearly every longitude).
    /// Re-read it after every <see cref="GeometryChanged"/>.
    /// </summary>
    internal MapBoundingBox? ContainmentBox =>
        _locationType == TriggerType.Polygon && !_containmentOverridden && _points.Count >= 3 ? _boundingBox : null;

    /// <summary>The point at <paramref name="index"/>, or none when the index is not below <see cref="NumberOfPoints"/>.</summary>
    /// <param name="index">A zero-based index, not negative.</param>
    /// <returns>The stored coordinate object, or none.</returns>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is negative.</exception>
    public MapCoordinate? GetPoint(int index)
    {
        return index < _points.Count ? _points[index] : null;
    }

    /// <summary>Appends a new coordinate built from two numbers, then recalculates.</summary>
    /// <param name="latitude">Degrees north; normalised as by <see cref="MapCoordinate(double, double)"/>.</param>
    /// <param name="longitude">Degrees east; normalised likewise.</param>
    /// <exception cref="InvalidCoordinateException">A value is not finite.</exception>
    public void AddPoint(double latitude, double longitude)
    {
        AddPoint(new MapCoordinate(latitude, longitude));
    }

    /// <summary>Appends the coordinate itself (no duplicate check), then recalculates.</summary>
    /// <param name="newCoordinate">The point; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="newCoordinate"/> is absent.</exception>
    public void AddPoint(MapCoordinate newCoordinate)
    {
        ArgumentNullException.ThrowIfNull(newCoordinate);
        _points.Add(newCoordinate);
        ShapeChanged();
        Recalculate();
    }

    /// <summary>Appends the coordinates in order (no duplicate check), then recalculates once.</summary>
    /// <param name="points">The points; required, and none of them may be absent (then nothing is added).</param>
    /// <exception cref="ArgumentNullException"><paramref name="points"/> or one of its elements is absent.</exception>
    public void AddRange(IEnumerable<MapCoordinate> points)
    {
        _points.AddRange(CheckedPoints(points));
        ShapeChanged();
        Recalculate();
    }

    /// <summary>Removes the point at <paramref name="index"/>, then recalculates.</summary>
    /// <param name="index">A zero-based index within the list.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is outside the list.</exception>
    public void RemovePoint(int index)
    {
        _points.RemoveAt(index);
        ShapeChanged();
        Recalculate();
    }

    /// <summary>
    /// Removes the first stored point that is this very coordinate object (an equal but different
    /// object is not removed), then recalculates, found or not.
    /// </summary>
    /// <param name="mapCoordinate">The stored object to remove; an absent one, like an equal but different object, removes nothing.</param>
    public void RemovePoint(MapCoordinate mapCoordinate)
    {
        int index = _points.FindIndex(p => ReferenceEquals(p, mapCoordinate));
        if (index >= 0)
        {
            _points.RemoveAt(index);
        }

        ShapeChanged();
        Recalculate();
    }

    /// <summary>Removes <paramref name="count"/> points from index <paramref name="start"/>, then recalculates.</summary>
    /// <param name="start">The first index removed.</param>
    /// <param name="count">How many points to remove.</param>
    /// <exception cref="ArgumentException">The range does not lie within the list.</exception>
    public void RemoveRange(int start, int count)
    {
        _points.RemoveRange(start, count);
        ShapeChanged();
        Recalculate();
    }

    /// <summary>
    /// Removes all points and the box. Nothing is recalculated and nothing is announced: the centre,
    /// the flags, <see cref="LastDistance"/> and <see cref="LastBearing"/> keep their values, and the
    /// next calculation starts without a box. (A remembered distance or bearing is no longer returned
    /// as a cached answer, since the shape changed.)
    /// </summary>
    public void ClearPoints()
    {
        _points.Clear();
        _boundingBox = null;
        ShapeChanged();
        GeometryCompleted();
    }

    /// <summary>Whether a stored point is the same position as <paramref name="point"/> (<see cref="MapCoordinate.Equals(MapCoordinate)"/>).</summary>
    /// <param name="point">The position looked for; required.</param>
    /// <returns>True when an equal point is stored.</returns>
    protected bool Contains(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        foreach (var stored in _points)
        {
            if (stored.Equals(point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Raises <see cref="PropertyChanged"/> with this trigger as sender; nothing happens without subscribers.</summary>
    /// <param name="propertyName">The name of the changed property.</param>
    protected void OnPropertyChanged(string propertyName)
    {
        Volatile.Read(ref _propertyChanged)?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    private static bool OverridesContainsPoint(Type type)
    {
        var method = type.GetMethod(nameof(ContainsPoint), new[] { typeof(MapCoordinate) });
        return method is not null && method.DeclaringType != typeof(LocationTrigger);
    }

    private static List<MapCoordinate> CheckedPoints(IEnumerable<MapCoordinate> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var list = new List<MapCoordinate>(points);
        foreach (var point in list)
        {
            if (point is null)
            {
                throw new ArgumentNullException(nameof(points), "The point list holds an absent coordinate.");
            }
        }

        return list;
    }

    /// <summary>The points, type or radius changed: cached answers and the winding table no longer apply.</summary>
    private void ShapeChanged()
    {
        _shapeVersion++;
        _winding = null;
        _segmentTree = null;
    }

    /// <summary>Runs the calculation after a public change; announces the geometry when it stopped early.</summary>
    private void Recalculate()
    {
        if (!CalculateProperties())
        {
            GeometryCompleted();
        }
    }

    /// <summary>The derived geometry is final for now: tell the internal observers.</summary>
    private void GeometryCompleted()
    {
        Interlocked.Increment(ref _geometryVersion);
        Volatile.Read(ref _geometryChanged)?.Invoke(this);
    }

    private PolygonWinding Winding()
    {
        return _winding ??= new PolygonWinding(_points);
    }

    /// <summary>The boxes round the outline's segments, made on first use after a change of the points.</summary>
    private SegmentBoxTree SegmentTree(int segments)
    {
        return _segmentTree ??= new SegmentBoxTree(_points, segments);
    }
}
