namespace Wispwatch.Platform;

/// <summary>
/// Turns a scene object about the vertical axis with the phone's compass heading, so the player's figure on a
/// north-up map faces where the phone points. The turn eases towards the heading (the compass jitters) at up to
/// <see cref="DegreesPerSecond"/>. <see cref="Restart"/> switches the compass on and snaps to the current heading.
/// </summary>
public sealed class HeadingFollower : Component
{
    private bool _started;

    /// <summary>The object turned; the follower's own object when null.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Fastest turn in degrees per second; default 360.</summary>
    public float DegreesPerSecond { get; set; } = 360f;

    /// <summary>The heading the target was last turned to, degrees clockwise from north, [0, 360).</summary>
    public float Heading { get; private set; }

    /// <summary>Switches the compass on and turns the target to the current heading at once.</summary>
    public void Restart()
    {
        var compass = Host.Services.Compass;
        compass.Enabled = true;
        Heading = Normalise(compass.TrueHeading);
        _started = true;
        Apply();
    }

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (!_started) Restart();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        float goal = Normalise(Host.Services.Compass.TrueHeading);
        float diff = ((goal - Heading) % 360f + 540f) % 360f - 180f;
        float step = DegreesPerSecond * Host.Time.DeltaTime;
        Heading = Normalise(MathF.Abs(diff) <= step ? goal : Heading + MathF.Sign(diff) * step);
        Apply();
    }

    private void Apply()
    {
        var t = (Target ?? SceneObject).Transform;
        // A positive turn about +y carries +z (north on the map) towards +x (east): compass order.
        t.LocalRotation = Rotations.Euler(0f, Heading, 0f);
    }

    private static float Normalise(float d)
    {
        if (!float.IsFinite(d)) return 0f;
        d %= 360f;
        return d < 0 ? d + 360f : d;
    }
}
