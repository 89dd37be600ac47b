using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Turns its object after every frame's updates so that its front (+z, the way models face) points back at the main
/// camera, square to the camera's view: a flat picture facing +z shows its front, upright on the screen. With
/// <see cref="UprightOnly"/>, it only turns about the vertical axis, keeping the object upright.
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
            if (f.LengthSquared() > 1e-10f) Transform.Rotation = Rotations.LookRotation(-f, Vector3.UnitY);
        }
        else Transform.Rotation = Rotations.LookRotation(-cam.Transform.Forward, cam.Transform.Up);
    }
}
