using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// Keeps its object a short way (0.0001° of latitude, about 11 m) due north of the player's last reading, turned with
/// the camera's heading alone, so a north marker stays ahead of the player whichever way they look.
/// </summary>
public class North : Component
{
    public LocativeTarget? target;

    protected override void Start() => target = SceneObject.GetComponent<LocativeTarget>();

    protected override void Update()
    {
        if (target == null) return;
        if (Screen is { } screen && Camera.Main(screen) is { } camera)
        {
            var forward = camera.Transform.Forward;
            float yaw = forward.X * forward.X + forward.Z * forward.Z < 1e-12f ? 0f : MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            Transform.LocalRotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        }
        var reading = Host.Services.Location.LastData;
        target.longitude = reading.Longitude;
        target.latitude = reading.Latitude + 0.0001;
    }
}
