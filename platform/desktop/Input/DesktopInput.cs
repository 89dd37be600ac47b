using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Reads the mouse and keyboard once per frame (the left button and the wheel from the events between frames, see
/// <see cref="WindowEvents"/>) and sorts them into <see cref="FrameInput"/>; a scenario's queued input
/// replaces the user's, one touch step per frame so every press and release is its own frame as on a phone.
/// A touch that starts on the phone stays the phone's until released, even when dragged over the panel.
/// </summary>
internal sealed class DesktopInput
{
    private readonly Queue<ScriptedInput> _scripted = new();
    private Vector2? _scriptedPointer;
    private bool _scriptedHeld;
    private bool _touchOnPhone;
    private bool _touchOnPanel;
    // The left button as the window's events left it, one change per frame.
    private bool _eventHeld;
    private readonly HashSet<KeyboardKey> _pressed = new();
    // One frame's input is read before the next is polled: the same object and buffer serve every frame.
    private readonly FrameInput _frame = new();
    private readonly StringBuilder _typed = new();

    /// <summary>True when every scripted input has been handed out.</summary>
    public bool ScriptedDelivered => _scripted.Count == 0;

    public void Enqueue(ScriptedInput input) => _scripted.Enqueue(input);

    /// <summary>The input of this frame (the same object each frame, valid until the next poll).</summary>
    /// <param name="layout">Where the phone and the panel are.</param>
    /// <param name="phoneSize">The phone's size in pixels.</param>
    /// <param name="panelSize">The panel's size in pixels.</param>
    /// <param name="typingFocused">True while a text input has the focus: letters type instead of walking.</param>
    public FrameInput Poll(WindowLayout layout, (int W, int H) phoneSize, (int W, int H) panelSize, bool typingFocused)
    {
        var f = _frame;
        f.Reset();
        if (_scripted.Count > 0 || _scriptedHeld) return PollScripted(f);

        var mouse = Raylib.GetMousePosition();
        bool pressed;
        if (WindowEvents.Reading)
        {
            // One change of the button per frame, at the place it happened: a press and a release that came between the
            // same two frames become a press in this frame and a release in the next, a tap as a phone would see it.
            pressed = false;
            if (WindowEvents.TryTake(out var change))
            {
                mouse = change.At;
                if (change.Down && !_eventHeld) { pressed = true; _eventHeld = true; }
                else if (!change.Down && _eventHeld) { f.Released = true; _eventHeld = false; }
            }
            f.Held = _eventHeld;
        }
        else
        {
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            f.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
            f.Released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        if (pressed)
        {
            _touchOnPhone = layout.Phone.Contains(mouse.X, mouse.Y);
            _touchOnPanel = !_touchOnPhone && layout.Panel.Contains(mouse.X, mouse.Y);
        }
        f.Pressed = pressed;
        var onPhone = ClampedTo(layout.Phone, mouse, phoneSize, _touchOnPhone && (f.Held || f.Released));
        var onPanel = ClampedTo(layout.Panel, mouse, panelSize, _touchOnPanel && (f.Held || f.Released));
        if (_touchOnPhone && (f.Held || f.Released || pressed)) f.PhonePointer = onPhone;
        else if (_touchOnPanel && (f.Held || f.Released || pressed)) f.PanelPointer = onPanel;
        else { f.PhonePointer = onPhone; f.PanelPointer = onPanel; }
        if (f.Released) { _touchOnPhone = false; _touchOnPanel = false; }

        // The motion of a right-button drag turns the phone, up to and including the frame of the release. In the frame of
        // the press only the motion after it counts: from where the pointer was when the button went down, as the
        // window's events tell; without them the press frame's motion is left out, since some of it came before.
        bool rightPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        bool turning = (Raylib.IsMouseButtonDown(MouseButton.Right) && !rightPressed) || Raylib.IsMouseButtonReleased(MouseButton.Right);
        var pointer = Raylib.GetMousePosition();
        if (WindowEvents.Reading && WindowEvents.TakeRightPress(out var pressedAt) && rightPressed)
        {
            if (layout.Phone.Contains(pointer.X, pointer.Y)) f.TurnDrag = pointer - pressedAt;
        }
        else if (turning && layout.Phone.Contains(mouse.X, mouse.Y)) f.TurnDrag = Raylib.GetMouseDelta();
        // Every notch counts: the window's own figure keeps only the last of those that came between two frames.
        float wheel = WindowEvents.Reading ? WindowEvents.TakeWheel() : Raylib.GetMouseWheelMove();
        if (layout.Phone.Contains(mouse.X, mouse.Y)) f.Wheel = wheel;
        else if (layout.Panel.Contains(mouse.X, mouse.Y)) f.PanelWheel = wheel;

        var typed = _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && Rune.IsValid(c)) typed.Append(new Rune(c).ToString());
        // Presses come from the window's queue, so a key pressed and let go within one frame still counts.
        _pressed.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed()) _pressed.Add(k);
        AddKey(f, KeyboardKey.Enter, "enter"); AddKey(f, KeyboardKey.KpEnter, "enter"); AddKey(f, KeyboardKey.Backspace, "backspace");
        AddKey(f, KeyboardKey.Tab, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? "shift-tab" : "tab"); AddKey(f, KeyboardKey.Escape, "escape"); AddKey(f, KeyboardKey.Delete, "delete");
        AddKey(f, KeyboardKey.Home, "home"); AddKey(f, KeyboardKey.End, "end"); AddKey(f, KeyboardKey.F3, "f3");
        f.Run = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (typingFocused)
        {
            f.Typed = typed.Length == 0 ? "" : typed.ToString();
            AddKey(f, KeyboardKey.Left, "left"); AddKey(f, KeyboardKey.Right, "right");
        }
        else
        {
            float east = (Down(KeyboardKey.Right) || Down(KeyboardKey.D) ? 1 : 0) - (Down(KeyboardKey.Left) || Down(KeyboardKey.A) ? 1 : 0);
            float north = (Down(KeyboardKey.Up) || Down(KeyboardKey.W) ? 1 : 0) - (Down(KeyboardKey.Down) || Down(KeyboardKey.S) ? 1 : 0);
            f.Walk = new Vector2(east, north);
            // Q/E turn the phone left and right, R/F tilt it up and down.
            f.KeyTurn = new Vector2((Down(KeyboardKey.E) ? 1 : 0) - (Down(KeyboardKey.Q) ? 1 : 0), (Down(KeyboardKey.R) ? 1 : 0) - (Down(KeyboardKey.F) ? 1 : 0));
        }
        return f;
    }

    private FrameInput PollScripted(FrameInput f)
    {
        f.Scripted = true;
        f.Held = _scriptedHeld;
        f.PhonePointer = _scriptedPointer;
        if (_scripted.Count == 0) return f;
        var next = _scripted.Dequeue();
        switch (next.Kind)
        {
            case ScriptedInputKind.Press:
                _scriptedPointer = next.Position; _scriptedHeld = true;
                f.PhonePointer = next.Position; f.Pressed = true; f.Held = true;
                break;
            case ScriptedInputKind.Move:
                _scriptedPointer = next.Position; _scriptedHeld = true;
                f.PhonePointer = next.Position; f.Held = true;
                break;
            case ScriptedInputKind.Release:
                f.PhonePointer = next.Position; f.Released = true; f.Held = false;
                _scriptedHeld = false; _scriptedPointer = null;
                break;
            case ScriptedInputKind.Text: f.Typed = next.Text; break;
            case ScriptedInputKind.Key: f.Keys.Add(next.Text); break;
        }
        return f;
    }

    private static bool Down(KeyboardKey k) => Raylib.IsKeyDown(k);

    private void AddKey(FrameInput f, KeyboardKey key, string name)
    {
        if (_pressed.Contains(key) || Raylib.IsKeyPressedRepeat(key)) f.Keys.Add(name);
    }

    /// <summary>The window point in the area's pixels (origin bottom left); clamped to the area while a touch is held there.</summary>
    private static Vector2? ClampedTo(RectangleF area, Vector2 mouse, (int W, int H) size, bool clamp)
    {
        if (area.Width <= 0 || area.Height <= 0) return null;
        if (!clamp && !area.Contains(mouse.X, mouse.Y)) return null;
        float x = Math.Clamp(mouse.X - area.X, 0, area.Width), y = Math.Clamp(mouse.Y - area.Y, 0, area.Height);
        return new Vector2(x * size.W / area.Width, size.H - y * size.H / area.Height);
    }
}
