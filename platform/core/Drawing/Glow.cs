using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>A soft halo around the object's position: targets draw a camera-facing disc of <see cref="Radius"/> metres that fades out from its centre.</summary>
public sealed class Glow : Component
{
    /// <summary>Colour of the halo, RGBA 0..1.</summary>
    public Vector4 Colour { get; set; } = new(1f, 1f, 0.8f, 1f);
    /// <summary>Radius in metres (world units, times the object's largest scale); never negative.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0f, value); }
    private float _radius = 0.5f;
}
