using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>One pointer (finger or mouse button) as of the current frame, for game code that reads pointers directly (pan, pinch, drag on a plane).</summary>
public sealed class PointerState
{
    internal PointerState(int id) => Id = id;

    /// <summary>The pointer's id.</summary>
    public int Id { get; }
    /// <summary>Position in screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement during the events of this frame.</summary>
    public Vector2 DeltaThisFrame { get; internal set; }
    /// <summary>True while held down.</summary>
    public bool IsDown { get; internal set; }
    /// <summary>True in the frame it went down.</summary>
    public bool WentDownThisFrame { get; internal set; }
    /// <summary>True in the frame it was released.</summary>
    public bool WentUpThisFrame { get; internal set; }
    /// <summary>True when it went down on a widget (not on the 3D scene or on nothing).</summary>
    public bool PressedOverWidget { get; internal set; }
}
