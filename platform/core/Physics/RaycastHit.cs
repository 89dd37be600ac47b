using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>Where a ray met a collider: the collider, the world point, the surface normal there (facing the ray's origin side for mesh faces) and the distance along the ray in metres.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object the collider belongs to.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The transform of that object.</summary>
    public Transform Transform => Collider.Transform;
}
