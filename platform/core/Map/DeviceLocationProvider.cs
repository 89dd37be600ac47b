namespace Wispwatch.Platform;

/// <summary>
/// Reads the device position from the phone's location service and the heading from its compass, for the map and the
/// game. Reading is cheap and allocation-free; it never starts the service (the game does that when it needs it).
/// </summary>
public sealed class DeviceLocationProvider
{
    private readonly ILocationService _location;
    private readonly ICompass _compass;
    private LocationReading _last;
    private bool _hasLast;

    /// <summary>Creates a provider over a location service and a compass.</summary>
    public DeviceLocationProvider(ILocationService location, ICompass compass)
    {
        _location = location;
        _compass = compass;
    }

    /// <summary>The phone's location service behind the provider.</summary>
    public ILocationService LocationService => _location;

    /// <summary>True while the location service runs.</summary>
    public bool IsRunning => _location.Status == LocationServiceStatus.Running;

    /// <summary>
    /// The current location: the service's last reading while it runs, else the last reading seen while it ran
    /// (0, 0 before any). <see cref="DeviceLocation.IsLocationUpdated"/> tells whether it changed since the previous call.
    /// </summary>
    public DeviceLocation CurrentLocation
    {
        get
        {
            bool running = IsRunning;
            bool updated = false;
            if (running)
            {
                var r = _location.LastData;
                updated = !_hasLast || r.Latitude != _last.Latitude || r.Longitude != _last.Longitude;
                _last = r;
                _hasLast = true;
            }
            return new DeviceLocation(new LatLng(_last.Latitude, _last.Longitude), _last.HorizontalAccuracy, _last.Altitude, _last.Timestamp,
                _compass.TrueHeading, running, updated);
        }
    }
}
