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
    /// <summary>The mean position of the previous window; null until the first sample.</summary>
    public MapCoordinate? previousLocation;
    /// <summary>The position samples of the current window, each differing from the one before.</summary>
    public List<MapCoordinate> locations = new();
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
        locations = new List<MapCoordinate>();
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

    protected override void Update()
    {
        if (updateTimer > 0)
        {
            var reading = Host.Services.Location.LastData;
            updateTimer -= Host.Time.DeltaTime;
            // Only a new position becomes a sample, so standing still allocates nothing.
            if (locations.Count == 0 || !SameNumbers(locations[^1], reading))
            {
                var sample = new MapCoordinate(reading.Latitude, reading.Longitude);
                if (locations.Count == 0 || !locations[^1].Equals(sample)) locations.Add(sample);
            }
            previousLocation ??= locations[0];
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

    /// <summary>Kilometres per hour between the previous window's mean position and this one's; 0 with no samples.</summary>
    private float calcSpeed()
    {
        if (locations.Count == 0) return 0f;
        double latitude = 0, longitude = 0;
        foreach (var sample in locations)
        {
            latitude += sample.Latitude;
            longitude += sample.Longitude;
        }
        var average = new MapCoordinate(latitude / locations.Count, longitude / locations.Count);
        var kilometres = previousLocation!.DistanceTo(average, DistanceUnit.Kilometres);
        previousLocation = average;
        locations.Clear();
        return (float)(kilometres * 2 * 60 * 60);
    }

    private static bool SameNumbers(MapCoordinate sample, LocationReading reading) =>
        sample.Latitude == reading.Latitude && sample.Longitude == reading.Longitude;

    protected override Component CloneInto()
    {
        var copy = (Player)base.CloneInto();
        copy.locations = new List<MapCoordinate>();
        return copy;
    }
}
