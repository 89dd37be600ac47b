namespace Wispwatch.Platform;

/// <summary>
/// The simulated GPS. After <see cref="Start"/> it is Initializing for <see cref="StartDelaySeconds"/> of simulated time,
/// then Running (starting it again meanwhile changes nothing) — or Failed when the user has switched location off, the location permission is not granted, or
/// <see cref="FailsToStart"/> is set. Switching location off or withdrawing the permission while it starts or runs fails
/// it at the next step of the phone, and no reading is taken after that. While running, a new reading is taken whenever the phone has moved at least the
/// update distance from the last reading (or noise is on), with latitude and longitude rounded to 32-bit floats.
/// </summary>
public sealed class SimulatedLocationService : ILocationService
{
    /// <summary>The permission the service needs.</summary>
    public const string Permission = PermissionNames.FineLocation;

    private readonly SimulatedPhone _phone;
    private double _startedAt;
    private float _updateDistance;
    private (double Lat, double Lng) _lastTaken;

    internal SimulatedLocationService(SimulatedPhone phone) => _phone = phone;

    /// <inheritdoc />
    public bool IsEnabledByUser { get; set; } = true;
    /// <summary>When true the next start fails, as a phone whose GPS cannot start.</summary>
    public bool FailsToStart { get; set; }
    /// <summary>Seconds from start to the first reading.</summary>
    public double StartDelaySeconds { get; set; } = 1.0;
    /// <inheritdoc />
    public LocationServiceStatus Status { get; private set; } = LocationServiceStatus.Stopped;
    /// <inheritdoc />
    public LocationReading LastData { get; private set; }
    /// <summary>The accuracy asked at start, metres.</summary>
    public float DesiredAccuracy { get; private set; }
    /// <summary>Number of starts so far (for tests).</summary>
    public int StartCount { get; private set; }

    /// <inheritdoc />
    public void Start(float desiredAccuracyInMetres = 10f, float updateDistanceInMetres = 10f)
    {
        StartCount++;
        DesiredAccuracy = desiredAccuracyInMetres;
        _updateDistance = MathF.Max(0f, updateDistanceInMetres);
        // Asking a starting or running service to start again changes nothing else, as on a phone: a caller that starts
        // it on every tick until it runs must not keep its start-up from ever ending.
        if (Status is LocationServiceStatus.Initializing or LocationServiceStatus.Running) return;
        if (!IsEnabledByUser || FailsToStart || !_phone.Permissions.IsGranted(Permission))
        {
            Status = LocationServiceStatus.Failed;
            return;
        }
        Status = LocationServiceStatus.Initializing;
        _startedAt = _phone.Clock;
    }

    /// <inheritdoc />
    public void Stop() => Status = LocationServiceStatus.Stopped;

    internal void Advance()
    {
        // A phone whose location is switched off, or whose permission is withdrawn, stops giving fixes at once; the
        // game sees the service fail and may start it again, which fails until location is back.
        if (Status is LocationServiceStatus.Initializing or LocationServiceStatus.Running
            && (!IsEnabledByUser || !_phone.Permissions.IsGranted(Permission)))
        {
            Status = LocationServiceStatus.Failed;
            return;
        }
        if (Status == LocationServiceStatus.Initializing && _phone.Clock - _startedAt >= StartDelaySeconds)
        {
            Status = LocationServiceStatus.Running;
            Take();
            return;
        }
        if (Status != LocationServiceStatus.Running) return;
        if (_phone.GpsNoiseMetres > 0 || GeoSteps.DistanceMetres(_lastTaken.Lat, _lastTaken.Lng, _phone.Latitude, _phone.Longitude) >= _updateDistance)
            Take();
    }

    private void Take()
    {
        var (lat, lng) = (_phone.Latitude, _phone.Longitude);
        float accuracy = MathF.Max(3f, _phone.GpsNoiseMetres);
        if (_phone.GpsNoiseMetres > 0)
        {
            // Gaussian noise with the chosen accuracy as its standard deviation, in a random direction.
            double r = _phone.GpsNoiseMetres * Math.Sqrt(-2 * Math.Log(1 - _phone.Random.NextDouble()));
            double a = 2 * Math.PI * _phone.Random.NextDouble();
            (lat, lng) = GeoSteps.Offset(lat, lng, r * Math.Cos(a), r * Math.Sin(a));
        }
        _lastTaken = (_phone.Latitude, _phone.Longitude);
        LastData = new LocationReading((float)lat, (float)lng, _phone.Altitude, accuracy, _phone.UnixTime);
    }
}
