namespace Wispwatch.Platform;

/// <summary>
/// Implemented by components that want to know when a collider of their object starts, keeps or stops overlapping a
/// collider of another object. The <see cref="CollisionSystem"/> checks once per frame, after the late updates, and calls
/// active, enabled listeners on both objects: enter once when an overlap begins, stay every later frame it lasts, exit once
/// when it ends (also when either collider is disabled, deactivated or destroyed). Implement only what is needed.
/// </summary>
public interface ICollisionListener
{
    /// <summary>A collider of this object began to overlap <paramref name="other"/>.</summary>
    void OnCollisionEnter(Collider other) { }
    /// <summary>The overlap with <paramref name="other"/> lasted through another frame.</summary>
    void OnCollisionStay(Collider other) { }
    /// <summary>The overlap with <paramref name="other"/> ended.</summary>
    void OnCollisionExit(Collider other) { }
}
