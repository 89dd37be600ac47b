namespace LocationTriggering.Utilities;

/// <summary>How a trigger works out the arc of bearings it covers as seen from a viewer.</summary>
public enum BearingRangeType
{
    /// <summary>The arc spanned by the shape's outline, by the method that suits the trigger type:
    /// the tangent points of the outermost circles for a radial trigger, the points for a polyline,
    /// and for a polygon the outline points nearest to two far points set out across the line of
    /// sight.</summary>
    Default = 0,

    /// <summary>The arc spanned by the trigger's own points (the circle centres of a radial trigger
    /// are widened by its radius, as for <see cref="Default"/>).</summary>
    Points = 1,

    /// <summary>The arc spanned by the four corners of the trigger's bounding box.</summary>
    BoundingBox = 2,
}
