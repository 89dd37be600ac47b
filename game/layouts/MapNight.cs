using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// The map's lights: a moonlight straight down that lights the whole map in the lit look, and a warm pool of light
/// round the player's figure in the dark look.
/// </summary>
internal static class MapNight
{
    /// <summary>Colour behind the tiles, where the map has none yet.</summary>
    public static readonly Vector4 Ground = new(0.03f, 0.04f, 0.08f, 1f);
    /// <summary>
    /// Height of the pool light above the figure, in the avatar's own units (its scale is 0.5 at zoom 17): above the
    /// figure's head, so the light falls on it and round it.
    /// </summary>
    public const float SpotHeight = 30f;
    /// <summary>Reach of the pool light, in world units (a screen is about 53 across).</summary>
    public const float SpotRange = 40f;

    public static (Light Global, Light Spot) Lights(SceneObject root)
    {
        var moon = root.CreateChild("GlobalLight");
        moon.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var global = moon.AddComponent<Light>();
        global.Kind = LightKind.Directional;
        global.Colour = new Vector4(0.95f, 0.97f, 1f, 1f);
        global.Intensity = 0f;

        var pool = root.CreateChild("SpotLight");
        var spot = pool.AddComponent<Light>();
        spot.Kind = LightKind.Point;
        // A strong warm lamp: light fades with the square of the way it has come, so from its height only about a
        // third reaches the ground under it, and a sixth at the pool's edge.
        spot.Colour = new Vector4(3f, 2.7f, 2.1f, 1f);
        spot.Range = SpotRange;
        spot.Intensity = 1f;
        return (global, spot);
    }
}
