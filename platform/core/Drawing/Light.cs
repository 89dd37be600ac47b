using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>A light that targets use to shade lit materials. A disabled light or one on an inactive object gives no light.</summary>
public sealed class Light : Component
{
    /// <summary>Directional or point.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;
    /// <summary>Colour, RGBA 0..1 (alpha ignored).</summary>
    public Vector4 Colour { get; set; } = Vector4.One;
    /// <summary>Strength multiplying the colour; 0 gives no light, 1 is the ordinary strength.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>For point and spot lights: the distance in metres at which the light has faded out. Never negative.</summary>
    public float Range { get => _range; set => _range = MathF.Max(0f, value); }
    private float _range = 10f;

    /// <summary>For spot lights: the full opening angle of the cone in degrees, 1..179.</summary>
    public float SpotAngle { get => _spotAngle; set => _spotAngle = Math.Clamp(value, 1f, 179f); }
    private float _spotAngle = 30f;

    /// <summary>World direction the light shines in (the object's +z).</summary>
    public Vector3 Direction => Transform.Forward;
}
