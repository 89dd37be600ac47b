using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// The soft circle round the player's figure that shows how sure the phone is of its place: its radius is the location's
/// horizontal accuracy (68 % of readings fall inside) on the map's scale, never smaller than the figure's own footprint.
/// It lies on its object's first child, a flat disc of radius 1.
/// </summary>
public class AccuracyCircle : Component
{
    public TiledMap? map;
    /// <summary>The smallest radius drawn, in the parent's units (about the figure's footprint).</summary>
    public float smallest = 4f;

    /// <summary>The radius drawn now, in metres on the ground (0 before the first reading).</summary>
    public float RadiusMetres { get; private set; }

    protected override void LateUpdate()
    {
        if (map == null || SceneObject.Children.Count == 0) return;
        var reading = Host.Services.Location.LastData;
        float metres = float.IsFinite(reading.HorizontalAccuracy) ? MathF.Max(0f, reading.HorizontalAccuracy) : 0f;
        RadiusMetres = metres;
        float parentScale = SceneObject.Parent is { } p ? MathF.Max(1e-4f, p.Transform.LocalScale.X) : 1f;
        float radius = MathF.Max(smallest, metres * map.WorldUnitsPerMetre / parentScale);
        var scale = new Vector3(radius, 1f, radius);
        var disc = SceneObject.Children[0].Transform;
        if (disc.LocalScale != scale) disc.LocalScale = scale;
    }
}
