using System.Numerics;
using LocationTriggering;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

/// <summary>
/// Keeps its object at a latitude, longitude and height in the AR view's frame (metres, origin at the player's ground
/// position, +x north, +y up, +z west), as seen from the rig's current position. For the first 3 seconds it puts the
/// object exactly there; after that it eases towards it, so GPS jitter does not shake the view.
/// </summary>
public class LocativeTarget : Component
{
    /// <summary>Latitude of the object, degrees.</summary>
    public double latitude;
    /// <summary>Longitude of the object, degrees.</summary>
    public double longitude;
    /// <summary>Height of the object in the view (y), metres.</summary>
    public double altitude;
    /// <summary>When set the object stays where it is.</summary>
    public bool staticPosition;
    /// <summary>Seconds spent placing the object, counted up to 3.</summary>
    public float timeFromStarted;
    /// <summary>The object's coordinates (made when asked, so the per-frame placement allocates nothing).</summary>
    public MapCoordinate position => new(latitude, longitude);

    /// <summary>
    /// Where <paramref name="objectPosition"/> lies as seen from <paramref name="userPosition"/>, in metres: a to the
    /// north (the view's x), b to the west (its z). The great-circle distance and the initial bearing are laid out on the
    /// plane, so a point 100 m due east comes out at (0, −100) and one 100 m due north at (100, 0).
    /// </summary>
    public static (float a, float b) mapToGame(MapCoordinate objectPosition, MapCoordinate userPosition) =>
        mapToGame(objectPosition.Latitude, objectPosition.Longitude, userPosition.Latitude, userPosition.Longitude);

    /// <summary>
    /// <see cref="mapToGame(MapCoordinate, MapCoordinate)"/> from degrees (the same great-circle distance and initial
    /// bearing), for the per-frame placement, which must not make new coordinates every frame.
    /// </summary>
    public static (float a, float b) mapToGame(double objectLatitude, double objectLongitude, double userLatitude, double userLongitude)
    {
        float d = (float)CoordinateHelpers.Haversine(userLatitude, userLongitude, objectLatitude, objectLongitude) * 1000f;
        float bearing = (float)CoordinateHelpers.GetAngle(userLatitude, userLongitude, objectLatitude, objectLongitude);
        float theta = bearing / 180f * 3.1415927f + 1.5707964f;
        return (d * MathF.Sin(theta), d * MathF.Cos(theta));
    }

    protected override void Update()
    {
        if (staticPosition) return;
        if (LocativeGPS.Instance is not { } rig) return;
        var (a, b) = mapToGame(latitude, longitude, rig.latitude, rig.longitude);
        var goal = new Vector3(a, (float)altitude, b);
        if (timeFromStarted < 3f)
        {
            timeFromStarted += Host.Time.DeltaTime;
            Transform.Position = goal;
            return;
        }
        float t = Math.Clamp(Host.Time.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, t);
    }
}
