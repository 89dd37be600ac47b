using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Finds the 3D object under a pointer the usual way: a ray from the screen's main camera through the point, against
/// the colliders on the layers that camera draws; the nearest collider hit wins. Points outside the camera's viewport hit nothing.
/// </summary>
public sealed class MainCameraPointerTarget : IWorldPointerTarget
{
    /// <inheritdoc />
    public bool TryHit(Screen screen, Vector2 screenPoint, out SceneObject hitObject, out Vector3 worldPoint)
    {
        hitObject = null!;
        worldPoint = default;
        var camera = Camera.Main(screen);
        if (camera == null) return false;
        var (x, y, w, h) = camera.PixelRect;
        if (screenPoint.X < x || screenPoint.X > x + w || screenPoint.Y < y || screenPoint.Y > y + h) return false;
        var hit = Physics.Raycast(screen, camera.ScreenPointToRay(screenPoint), camera.FarClip, camera.CullingMask);
        if (hit is not { } found) return false;
        hitObject = found.SceneObject;
        worldPoint = found.Point;
        return true;
    }
}
