namespace Wispwatch.Platform;

/// <summary>
/// The phone the desktop simulator and the headless tests hold: where it is, how it is held, and its sensors, cameras,
/// permissions, network and app interfaces. The host calls <see cref="Advance"/> once per frame with the frame's duration;
/// walking, track playback, the GPS start-up and the cameras move on with it.
/// </summary>
public sealed class SimulatedPhone
{
    /// <summary>Walking speed in metres per second.</summary>
    public const double WalkSpeed = 1.4;
    /// <summary>Running speed in metres per second.</summary>
    public const double RunSpeed = 3.5;

    private (double Lat, double Lng)? _walkTarget;
    private double _walkSpeed = WalkSpeed;
    private IReadOnlyList<(double Lat, double Lng)>? _track;
    private int _trackIndex;
    private double _trackSpeed;

    /// <summary>Creates a phone standing at the given place.</summary>
    public SimulatedPhone(IDebugLog log, double latitude = 0, double longitude = 0, int? seed = null, string packageName = "org.wispwatch.game")
    {
        Log = log;
        Latitude = latitude;
        Longitude = longitude;
        Random = seed is { } s ? new Random(s) : new Random();
        Device = new SimulatedDevice();
        Network = new SimulatedNetwork();
        Permissions = new SimulatedPermissions();
        Location = new SimulatedLocationService(this);
        Gyroscope = new SimulatedGyroscope(this);
        Compass = new SimulatedCompass(this);
        Cameras = new SimulatedCameraService(this);
        App = new SimulatedAppPlatform(log, packageName);
    }

    /// <summary>The debug log the phone reports to.</summary>
    public IDebugLog Log { get; }
    /// <summary>The true latitude in degrees.</summary>
    public double Latitude { get; private set; }
    /// <summary>The true longitude in degrees.</summary>
    public double Longitude { get; private set; }
    /// <summary>Metres above sea level.</summary>
    public float Altitude { get; set; } = 40f;
    /// <summary>Height of the camera above the ground while held, metres.</summary>
    public float CameraHeightMetres { get; set; } = 1.7f;
    /// <summary>How the phone is held.</summary>
    public PhoneAttitude Attitude { get; set; } = PhoneAttitude.UprightFacingNorth;
    /// <summary>Standard deviation of GPS noise in metres; 0 for exact readings.</summary>
    public float GpsNoiseMetres { get; set; }
    /// <summary>Simulated seconds since the phone started.</summary>
    public double Clock { get; private set; }
    /// <summary>Seconds since 1970 for readings: the clock on top of a fixed start, so runs repeat.</summary>
    public double UnixTime => StartUnixTime + Clock;
    /// <summary>Unix time at which the phone's clock started.</summary>
    public double StartUnixTime { get; set; } = 1_797_000_000;
    /// <summary>Randomness of the phone (GPS noise).</summary>
    public Random Random { get; }

    /// <summary>Display and device facts.</summary>
    public SimulatedDevice Device { get; }
    /// <summary>The network switch.</summary>
    public SimulatedNetwork Network { get; }
    /// <summary>Runtime permissions and their prompt.</summary>
    public SimulatedPermissions Permissions { get; }
    /// <summary>The GPS.</summary>
    public SimulatedLocationService Location { get; }
    /// <summary>The attitude sensor.</summary>
    public SimulatedGyroscope Gyroscope { get; }
    /// <summary>The magnetometer.</summary>
    public SimulatedCompass Compass { get; }
    /// <summary>The cameras.</summary>
    public SimulatedCameraService Cameras { get; }
    /// <summary>The app interfaces.</summary>
    public SimulatedAppPlatform App { get; }

    /// <summary>The phone's sound switch: off, nothing the game plays is heard, though the game plays on as before.</summary>
    public bool SoundOn { get; set; } = true;

    /// <summary>True while walking to a target or playing a track.</summary>
    public bool IsMoving => _walkTarget != null || _track != null;

    /// <summary>Puts the phone at a place at once, ending any walk or track.</summary>
    public void StandAt(double latitude, double longitude)
    {
        CheckCoordinate(latitude, longitude);
        Latitude = latitude;
        Longitude = longitude;
        _walkTarget = null;
        _track = null;
    }

    /// <summary>Walks in a straight line to a place at <paramref name="metresPerSecond"/>.</summary>
    public void WalkTo(double latitude, double longitude, double metresPerSecond = WalkSpeed)
    {
        CheckCoordinate(latitude, longitude);
        if (metresPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(metresPerSecond), "speed must be positive");
        _track = null;
        _walkTarget = (latitude, longitude);
        _walkSpeed = metresPerSecond;
    }

    /// <summary>Steps by the given metres north and east at once (keyboard walking).</summary>
    public void Step(double northMetres, double eastMetres)
    {
        (Latitude, Longitude) = GeoSteps.Offset(Latitude, Longitude, northMetres, eastMetres);
    }

    /// <summary>Plays a track from its first point at <paramref name="metresPerSecond"/>.</summary>
    public void PlayTrack(GpxTrack track, double metresPerSecond = WalkSpeed)
    {
        if (metresPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(metresPerSecond), "speed must be positive");
        StandAt(track.Points[0].Lat, track.Points[0].Lng);
        _track = track.Points;
        _trackIndex = 1;
        _trackSpeed = metresPerSecond;
    }

    /// <summary>Ends any walk or track where the phone is.</summary>
    public void StopMoving()
    {
        _walkTarget = null;
        _track = null;
    }

    /// <summary>Moves the phone's time on by <paramref name="seconds"/>: walking, track, GPS, cameras.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time runs forwards");
        Clock += seconds;
        if (_walkTarget is { } t)
        {
            (Latitude, Longitude) = GeoSteps.Towards(Latitude, Longitude, t.Lat, t.Lng, _walkSpeed * seconds);
            if (Latitude == t.Lat && Longitude == t.Lng) _walkTarget = null;
        }
        else if (_track != null)
        {
            double left = _trackSpeed * seconds;
            while (left > 0 && _track != null)
            {
                var next = _track[_trackIndex];
                double d = GeoSteps.DistanceMetres(Latitude, Longitude, next.Lat, next.Lng);
                (Latitude, Longitude) = GeoSteps.Towards(Latitude, Longitude, next.Lat, next.Lng, left);
                left -= d;
                if (left >= 0 && ++_trackIndex >= _track.Count) _track = null;
            }
        }
        Location.Advance();
        Cameras.Advance();
    }

    /// <summary>The services this phone gives a host, with the given settings store, resources and HTTP.</summary>
    public PlatformServices Services(ISettingsStore settings, IResourceStore resources, IHttpService http) => new()
    {
        Settings = settings,
        Resources = resources,
        Http = http,
        Location = Location,
        Gyroscope = Gyroscope,
        Compass = Compass,
        Cameras = Cameras,
        Permissions = Permissions,
        App = App,
        Device = Device,
        Log = Log,
    };

    private static void CheckCoordinate(double lat, double lng)
    {
        if (!double.IsFinite(lat) || lat is < -90 or > 90) throw new ArgumentOutOfRangeException(nameof(lat), $"latitude {lat} is outside [-90, 90]");
        if (!double.IsFinite(lng) || lng is < -180 or > 180) throw new ArgumentOutOfRangeException(nameof(lng), $"longitude {lng} is outside [-180, 180]");
    }
}
