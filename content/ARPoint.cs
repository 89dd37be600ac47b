using LocationTriggering;
using LocationTriggering.Utilities;

namespace Hollowmere.Classes;

/// <summary>
/// An object placed in the world at a latitude and longitude: the spirit of a hunt area or one of its decorations.
/// A static point stands at one position (a radial trigger around it); a moving point walks its path, a closed
/// circuit (<see cref="TriggerType.Polygon"/>) or back and forth (<see cref="TriggerType.Polyline"/>), with a small
/// random wobble in its heading. The point's position and progress live in the shared hunt area, so a spirit keeps
/// its place on its path between screens.
/// </summary>
public class ARPoint : LocationTrigger
{
    /// <summary>Trigger radius of every AR point, in kilometres.</summary>
    private const double TriggerRadius = 3;

    /// <summary>A static point standing at <paramref name="coordinate"/>.</summary>
    public ARPoint(MapCoordinate coordinate, string model, string? areaID, float elevation, float captureRange,
        float visibleRange, string sound, string ghoulType, float facing, float fallbackRadius, float scale)
        : base(areaID + "AR", coordinate, TriggerRadius)
    {
        this.model = model;
        this.sound = sound;
        this.elevation = elevation;
        this.facing = facing;
        this.captureRange = captureRange;
        this.visibleRange = visibleRange;
        movementSpeed = 0;
        direction = 0;
        this.scale = scale;
        currentPosition = coordinate;
        endPoint = coordinate;
        status = ARPointStatus.Static;
        this.ghoulType = ghoulType;
        this.fallbackRadius = fallbackRadius;
    }

    /// <summary>
    /// A moving point walking <paramref name="points"/>: a closed circuit for <see cref="TriggerType.Polygon"/>,
    /// back and forth for <see cref="TriggerType.Polyline"/>. It starts at the first point heading for the second.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="points"/> is empty.</exception>
    public ARPoint(string? areaID, string model, TriggerType type, List<MapCoordinate> points, float elevation,
        float captureRange, float visibleRange, float direction, float speed, string sound, string ghoulType,
        float facing, float fallbackRadius, float scale)
        : base(areaID + "AR", RequireAPoint(points), type, TriggerRadius)
    {
        this.model = model;
        this.sound = sound;
        this.elevation = elevation;
        this.facing = facing;
        this.captureRange = captureRange;
        this.visibleRange = visibleRange;
        this.direction = direction;
        this.scale = scale;
        currentPosition = points[0];
        // The shape drops a last point equal to the first, so the path walked is the trigger's own points; a path
        // that keeps fewer than two of them has nowhere to go.
        if (NumberOfPoints >= 2)
        {
            endPoint = GetPoint(1)!;
            movementSpeed = speed;
        }
        else
        {
            endPoint = points[0];
            movementSpeed = 0;
        }
        status = ARPointStatus.Moving;
        this.ghoulType = ghoulType;
        this.fallbackRadius = fallbackRadius;
    }

    /// <summary>
    /// Draws the heading wobble: an integer from the first argument (included) to the second (excluded). The hunt-area
    /// registry points it at the random source of the host that built it, which can be seeded so that runs repeat; it
    /// is used on the main thread only.
    /// </summary>
    public static Func<int, int, int> WobbleSource { get; set; } = Random.Shared.Next;

    /// <summary>Name of the 3D model resource.</summary>
    public string model { get; }

    /// <summary>Name of the sound clip ("Sounds/" + it); "none" in any letter case means silent.</summary>
    public string sound { get; }

    /// <summary>Height above the ground at which the object is shown, metres.</summary>
    public float elevation { get; }

    /// <summary>Fixed heading of the model in degrees; -1 means no fixed heading.</summary>
    public float facing { get; }

    /// <summary>Distance within which the spirit can be captured in AR, metres.</summary>
    public float captureRange { get; }

    /// <summary>Distance within which the spirit is shown in AR, metres.</summary>
    public float visibleRange { get; }

    /// <summary>Speed along the path in metres per second; 0 for static points and paths of fewer than two points.</summary>
    public float movementSpeed { get; }

    /// <summary>The content's "direction" value; kept, no behaviour uses it.</summary>
    public float direction { get; }

    /// <summary>Model scale.</summary>
    public float scale { get; }

    /// <summary>Where the object is now. A new coordinate is made only when it is read after the object has moved.</summary>
    public MapCoordinate currentPosition
    {
        get => _position ??= new MapCoordinate(currentLatitude, currentLongitude);
        private set
        {
            _position = value;
            currentLatitude = value.Latitude;
            currentLongitude = value.Longitude;
        }
    }

    private MapCoordinate? _position;

    /// <summary>Latitude of <see cref="currentPosition"/>, degrees: for readers every frame, which must make no coordinate.</summary>
    public double currentLatitude { get; private set; }

    /// <summary>Longitude of <see cref="currentPosition"/>, degrees, in (-180, 180].</summary>
    public double currentLongitude { get; private set; }

    /// <summary>Bearing in degrees from <see cref="currentPosition"/> to <see cref="endPoint"/>, updated by every step.</summary>
    public float travelDirection { get; private set; }

    /// <summary>Capture state; the capture screens change it.</summary>
    public ARPointStatus status { get; set; }

    /// <summary>The path point the object is heading for.</summary>
    public MapCoordinate endPoint { get; private set; }

    /// <summary>Kind of spirit, used in texts; decorations of kind "sign" are neither moved nor turned.</summary>
    public string ghoulType { get; }

    /// <summary>Radius around the spirit used by the map-based capture, metres.</summary>
    public double fallbackRadius { get; }

    // Index of the path point last reached, and whether a back-and-forth path is being walked towards lower indices.
    private int currentPointIndex;
    private bool reverse;

    /// <summary>
    /// Advances the object by <paramref name="distance"/> metres along its path, passing as many path points as the
    /// distance reaches; the last part of the step is taken on the bearing to the next path point turned by a random
    /// whole number of degrees from -20 to 19. A step of 0 metres leaves the position exactly as it was and only points
    /// <see cref="travelDirection"/> at <see cref="endPoint"/>. A path whose points all coincide has no length to walk,
    /// so its object stays where it is.
    /// </summary>
    public void movePoint(double distance)
    {
        if (distance == 0)
        {
            // Callers pass speed times frame time, so a point with no speed still faces where it is heading.
            travelDirection = BearingToEnd();
            return;
        }
        int legsWithoutLength = 0;
        while (LocationType is TriggerType.Polygon or TriggerType.Polyline)
        {
            int count = NumberOfPoints;
            if (count < 2) return;
            double legLeft = CoordinateHelpers.Haversine(currentLatitude, currentLongitude, endPoint.Latitude, endPoint.Longitude) * 1000;
            if (!(distance > legLeft)) break;

            currentPosition = endPoint;
            if (LocationType == TriggerType.Polygon)
            {
                currentPointIndex = currentPointIndex + 1 < count ? currentPointIndex + 1 : 0;
            }
            else
            {
                int next = currentPointIndex + 1;
                if (next >= count) reverse = true;
                if (currentPointIndex - 1 < 0)
                {
                    reverse = false;
                    next = currentPointIndex + 1;
                }
                else
                {
                    next = reverse ? currentPointIndex - 1 : currentPointIndex + 1;
                }
                currentPointIndex = next;
            }
            endPoint = GetPoint(currentPointIndex)!;
            distance -= legLeft;

            // Walking round a path of coincident points would never use up the distance.
            legsWithoutLength = legLeft > 0 ? 0 : legsWithoutLength + 1;
            if (legsWithoutLength > 2 * count) return;
        }

        double bearing = BearingToEnd();
        int wobble = WobbleSource(-2000, 2000) / 100;
        // Stepped in plain degrees: an object moving every frame makes no coordinate until one is asked for.
        var (latitude, longitude) = CoordinateHelpers.DestinationPointFromBearingAndDistance(currentLatitude, currentLongitude, distance / 1000, bearing + wobble);
        _position = null;
        currentLatitude = latitude;
        currentLongitude = CoordinateHelpers.NormaliseLongitude(longitude);
        travelDirection = BearingToEnd();
    }

    private float BearingToEnd() => (float)CoordinateHelpers.GetAngle(currentLatitude, currentLongitude, endPoint.Latitude, endPoint.Longitude);

    private static List<MapCoordinate> RequireAPoint(List<MapCoordinate> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentOutOfRangeException(nameof(points), "a path point needs at least one point");
        return points;
    }
}
