using LocationTriggering;

namespace Hollowmere.Classes;

/// <summary>
/// A block that hides AR objects behind a building: a polygon (radius 0) raised from the ground to <see cref="height"/>.
/// </summary>
public class Occlusion : LocationTrigger
{
    /// <summary>A block with the outline <paramref name="points"/> reaching <paramref name="height"/> metres above the ground.</summary>
    public Occlusion(string id, List<MapCoordinate> points, float height)
        : base(id, points, TriggerType.Polygon, 0)
    {
        this.height = height;
    }

    /// <summary>Height of the block's top above the ground, metres.</summary>
    public float height { get; }
}
