using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A soft halo around the object's position: targets draw a disc of <see cref="WorldRadius"/> that faces the eye and
/// fades out from its centre, as strong as <see cref="StrengthSeenFrom"/> says.
/// </summary>
public sealed class Glow : Component
{
    /// <summary>Colour of the halo, RGBA 0..1.</summary>
    public Vector4 Colour { get; set; } = new(1f, 1f, 0.8f, 1f);
    /// <summary>Radius in metres (world units, times the object's largest scale); never negative.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0f, value); }
    private float _radius = 0.5f;

    /// <summary>The radius in world metres: <see cref="Radius"/> times the object's largest scale.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>
    /// How much of the halo's colour shows from <paramref name="eye"/>, 0..1: all of it from outside the halo, fading
    /// while the eye goes in from its rim to half its radius, none nearer. A disc seen from inside its own halo would
    /// lie across the whole view and tint everything, though a halo only brightens what is around its source.
    /// </summary>
    public float StrengthSeenFrom(Vector3 eye)
    {
        float r = WorldRadius;
        if (r <= 0f) return 0f;
        float t = Math.Clamp((Vector3.Distance(eye, Transform.Position) / r - 0.5f) * 2f, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The disc's two unit axes, square to the line from <paramref name="eye"/> to the centre, the second as near
    /// <paramref name="up"/> as that allows. Turned to the eye rather than lying square to the view, so turning the
    /// phone does not swing the disc of a source beside it across the view.
    /// </summary>
    public (Vector3 Right, Vector3 Up) DiscAxesSeenFrom(Vector3 eye, Vector3 up)
    {
        var towards = Transform.Position - eye;
        if (towards.LengthSquared() < 1e-12f) towards = Vector3.UnitZ;
        towards = Vector3.Normalize(towards);
        var right = Vector3.Cross(up, towards);
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Vector3.UnitX, towards);
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Vector3.UnitY, towards);
        right = Vector3.Normalize(right);
        return (right, Vector3.Cross(towards, right));
    }
}
