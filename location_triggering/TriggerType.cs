namespace LocationTriggering;

/// <summary>The kind of shape a <see cref="LocationTrigger"/> describes with its points.</summary>
public enum TriggerType
{
    /// <summary>The area enclosed by the points taken in order, closed from the last point back to
    /// the first. Containment is decided by the winding angle, so it works the same around a pole or
    /// across the 180° meridian.</summary>
    Polygon = 0,

    /// <summary>The union of circles of the trigger's radius (kilometres) around each point.</summary>
    Radial = 1,

    /// <summary>Every place within the trigger's radius (kilometres) of the open line through the points in order.</summary>
    Polyline = 2,
}
