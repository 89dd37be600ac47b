using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// What the user did in one frame, sorted by where: touches on the phone screen (phone pixels, origin bottom left), clicks on
/// the panel (panel pixels, origin bottom left), the wheel as a pinch, typed text and keys.
/// </summary>
internal sealed class FrameInput
{
    /// <summary>The pointer over the phone screen, or null when it is elsewhere.</summary>
    public Vector2? PhonePointer;
    /// <summary>The pointer over the panel, or null.</summary>
    public Vector2? PanelPointer;
    /// <summary>Left button went down this frame.</summary>
    public bool Pressed;
    /// <summary>Left button is held.</summary>
    public bool Held;
    /// <summary>Left button went up this frame.</summary>
    public bool Released;
    /// <summary>Right-button drag on the phone this frame, logical pixels (x right, y down).</summary>
    public Vector2 TurnDrag;
    /// <summary>Wheel notches this frame (positive: away from the user, zoom in).</summary>
    public float Wheel;
    /// <summary>Wheel notches over the panel this frame (scrolling there, not pinching).</summary>
    public float PanelWheel;
    /// <summary>Characters typed this frame.</summary>
    public string Typed = "";
    /// <summary>Named keys pressed this frame ("enter", "backspace", "tab", "escape", "left", "right", "delete", "home", "end").</summary>
    public List<string> Keys = new();
    /// <summary>Walking direction from the arrow keys or WASD: x east, y north, each -1, 0 or 1.</summary>
    public Vector2 Walk;
    /// <summary>Shift held (run).</summary>
    public bool Run;
    /// <summary>Keyboard turning this frame: degrees of heading and tilt per second to apply.</summary>
    public Vector2 KeyTurn;
    /// <summary>True when this frame's touch came from a scenario.</summary>
    public bool Scripted;

    /// <summary>Back to a frame with no input.</summary>
    public void Reset()
    {
        PhonePointer = PanelPointer = null;
        Pressed = Held = Released = Run = Scripted = false;
        TurnDrag = Walk = KeyTurn = default;
        Wheel = PanelWheel = 0;
        Typed = "";
        Keys.Clear();
    }
}
