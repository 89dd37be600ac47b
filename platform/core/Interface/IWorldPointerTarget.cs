using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>Finds the 3D object under a screen point (through the screen's main camera) for pointers that hit no widget.</summary>
public interface IWorldPointerTarget
{
    /// <summary>
    /// The object hit by the ray through <paramref name="screenPoint"/> (pixels, origin bottom left) and the world point hit,
    /// or false when nothing is hit.
    /// </summary>
    bool TryHit(Screen screen, Vector2 screenPoint, out SceneObject hitObject, out Vector3 worldPoint);
}
