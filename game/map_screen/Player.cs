using System.Numerics;
using LocationTriggering;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

/// <summary>
/// The chosen figure standing at the player's place on the map. Every half second it compares the mean position of
/// the window just ended with the one before, and lets the figure stand below 0.1 km/h and walk up to 30 km/h; at
/// 30 km/h or more (a bus, a car) the figure keeps what it was doing.
/// </summary>
public class Player : Component
{
    /// <summary>Seconds of one speed window.</summary>
    public const float Window = 0.5f;
    /// <summary>Below this speed (km/h) the figure stands.</summary>
    public const float WalkingSpeed = 0.1f;
    /// <summary>From this speed (km/h) on the figure's animation stays as it was.</summary>
    public const float RidingSpeed = 30f;

    /// <summary>The loaded figure, placed under this object; null while none is loaded.</summary>
    public SceneObject? player;
    /// <summary>The figure's animation controller, or null.</summary>
    public Animator? animationController;
    /// <summary>The mean position of the previous window, degrees; null until the first sample.</summary>
    public (double Latitude, double Longitude)? previousLocation;
    /// <summary>How many position samples the current window holds, each differing from the one before.</summary>
    public int sampleCount => _samples;
    /// <summary>Seconds left in the current window.</summary>
    public float updateTimer = Window;
    /// <summary>The animation in use: -1 none yet, 0 standing ("Idle"), 1 walking ("walk").</summary>
    public int animationState = -1;
    /// <summary>
    /// The figure's own size in the avatar: a figure model stands about 1.7 m tall, and the avatar's zoom scale (0.5 at
    /// zoom 17) was designed for a figure about as big as a spirit on the map.
    /// </summary>
    public float figureScale = 1f;

    /// <summary>
    /// Share (0..1] of its scaled height the figure keeps; 1, the chosen character's own proportions, on the map screen,
    /// whose leaning camera draws a spirit over the figure in front of it by depth.
    /// </summary>
    public float figureHeight = 1f;

    private static readonly string[] StateNames = ["Idle", "walk"];

    protected override void Start()
    {
        clearSamples();
        var settings = Host.Settings;
        var id = CharacterSelect.storedCharacter(settings);
        // A figure that does not exist leaves the avatar empty: another figure would not be the one chosen.
        var template = Host.Loader.LoadModel("players/" + id);
        if (template == null)
        {
            Host.Log.Warning($"the figure \"players/{id}\" does not exist; the player is shown without one");
            return;
        }
        player = template.Clone(SceneObject);
        player.Transform.LocalScale *= new Vector3(figureScale, figureScale * figureHeight, figureScale);
        animationController = player.GetComponentInChildren<Animator>(includeInactive: true);
        if (animationController != null) animationController.Enabled = true;
    }

    // The window keeps sums rather than its samples: a sample kept as a coordinate would be garbage every frame of a walk.
    private double _latitudeSum, _longitudeSum, _lastLatitude, _lastLongitude;
    private int _samples;

    protected override void Update()
    {
        if (updateTimer > 0)
        {
            var reading = Host.Services.Location.LastData;
            updateTimer -= Host.Time.DeltaTime;
            sample(reading.Latitude, reading.Longitude);
            previousLocation ??= (_lastLatitude, _lastLongitude);
            return;
        }

        updateTimer = Window;
        if (previousLocation == null) return;
        var speed = calcSpeed();
        int wanted;
        if (speed < WalkingSpeed) wanted = 0;
        else if (speed < RidingSpeed) wanted = 1;
        else return;
        if (wanted == animationState) return;
        animationState = wanted;
        animationController?.CrossFade(StateNames[wanted], 0.25f);
    }

    /// <summary>Adds a position to the current window unless it is the one the window took last.</summary>
    public void sample(double latitude, double longitude)
    {
        if (_samples > 0 && latitude == _lastLatitude && longitude == _lastLongitude) return;
        _latitudeSum += latitude;
        _longitudeSum += longitude;
        _lastLatitude = latitude;
        _lastLongitude = longitude;
        _samples++;
    }

    /// <summary>Starts the current window afresh, without samples.</summary>
    public void clearSamples()
    {
        _latitudeSum = _longitudeSum = 0;
        _samples = 0;
    }

    /// <summary>Kilometres per hour between the previous window's mean position and this one's; 0 with no samples.</summary>
    private float calcSpeed()
    {
        if (_samples == 0) return 0f;
        var (latitude, longitude) = (_latitudeSum / _samples, _longitudeSum / _samples);
        var previous = previousLocation!.Value;
        var kilometres = CoordinateHelpers.Haversine(previous.Latitude, previous.Longitude, latitude, longitude);
        previousLocation = (latitude, longitude);
        clearSamples();
        return (float)(kilometres * 2 * 60 * 60);
    }

    protected override Component CloneInto()
    {
        var copy = (Player)base.CloneInto();
        copy.clearSamples();
        return copy;
    }
}
