using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Turns its object, after every frame's updates, to the main camera's rotation, so a flat picture whose front faces −z
/// (as models do in the engine's frame) shows its front to that camera. With <see cref="UprightOnly"/>, it only turns about
/// the vertical axis, keeping the object upright.
/// </summary>
public sealed class Billboard : Component
{
    /// <summary>True to turn about the vertical axis only.</summary>
    public bool UprightOnly { get; set; }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (Screen is not { } screen || Camera.Main(screen) is not { } cam) return;
        if (UprightOnly)
        {
            var f = cam.Transform.Forward;
            f.Y = 0;
            if (f.LengthSquared() > 1e-10f) Transform.Rotation = Rotations.LookRotation(f, Vector3.UnitY);
        }
        else Transform.Rotation = cam.Transform.Rotation;
    }
}
