namespace Wispwatch.Platform;

/// <summary>The shape of a light.</summary>
public enum LightKind
{
    /// <summary>Parallel light along the object's forward (+z), like the sun; range is ignored.</summary>
    Directional,
    /// <summary>Light from the object's position in all directions, fading out at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A cone of light from the object's position along its forward (+z), <see cref="Light.SpotAngle"/> degrees wide, fading out at <see cref="Light.Range"/>.</summary>
    Spot,
}
