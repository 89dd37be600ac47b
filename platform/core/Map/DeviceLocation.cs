namespace Wispwatch.Platform;

/// <summary>
/// The device position as the map's location provider reports it.
/// </summary>
/// <param name="LatitudeLongitude">Where the device is (degrees); 0, 0 before the first reading.</param>
/// <param name="Accuracy">Horizontal accuracy in metres (68% radius); 0 before the first reading.</param>
/// <param name="Altitude">Metres above sea level.</param>
/// <param name="Timestamp">Seconds since 1970-01-01 UTC of the reading.</param>
/// <param name="UserHeading">Compass heading in degrees clockwise from true north, [0, 360).</param>
/// <param name="IsLocationServiceEnabled">True while the phone's location service runs and delivers readings.</param>
/// <param name="IsLocationUpdated">True when this reading differs from the one reported before it.</param>
public readonly record struct DeviceLocation(
    LatLng LatitudeLongitude,
    float Accuracy,
    float Altitude,
    double Timestamp,
    float UserHeading,
    bool IsLocationServiceEnabled,
    bool IsLocationUpdated);
