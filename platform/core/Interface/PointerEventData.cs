using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>What a pointer handler is told: which pointer, where it is and where it went down (pixels, origin bottom left).</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The pointer (finger or mouse button) the event belongs to.</summary>
    public int PointerId { get; }
    /// <summary>Current position in screen pixels, origin at the bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Game-engine real time (seconds since start) when the pointer went down.</summary>
    public double PressTime { get; internal set; }
    /// <summary>The object the pointer went down on (the widget or collider hit, not the handler).</summary>
    public SceneObject? PressedObject { get; internal set; }
    /// <summary>The object under the pointer now (widget or collider), or null.</summary>
    public SceneObject? CurrentObject { get; internal set; }
    /// <summary>For a pointer over a 3D object: the world point hit; null over widgets or nothing.</summary>
    public Vector3? WorldPosition { get; internal set; }
    /// <summary>True while the pointer has moved far enough since it went down to be a drag.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>Wheel steps of a scroll event: positive y when turned away from the user (shows what lies above), positive x to the right.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>Set by a handler to stop a drag from reaching handlers further up (for nested scroll views).</summary>
    public bool Used { get; set; }
}
