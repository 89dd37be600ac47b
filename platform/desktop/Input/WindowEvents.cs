using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The mouse's button, motion and wheel events as the window system delivers them between two frames, in order. The window
/// library keeps only each button's state at the end of its event poll, so a press and a release that arrive in one poll
/// (a quick click, a touchpad's tap) would cancel out, and of several wheel notches only the last would count; hooked in
/// ahead of the library's own handlers, each event is kept here and then handed on unchanged.
/// One window per process: the handlers the window system calls are plain functions.
/// </summary>
internal static unsafe class WindowEvents
{
    /// <summary>One change of the left mouse button: down or up, where (window pixels, origin top left).</summary>
    public readonly record struct ButtonChange(bool Down, Vector2 At);

    private const int Capacity = 64;
    private static readonly ButtonChange[] Buttons = new ButtonChange[Capacity];
    private static int _first, _count;
    private static float _wheel;
    private static nint _window;
    private static delegate* unmanaged<nint, int, int, int, void> _nextButton;
    private static delegate* unmanaged<nint, double, double, void> _nextScroll;
    private static delegate* unmanaged<nint, double, double, void> _nextCursor;
    private static Vector2 _lastMotion;
    private static Vector2? _rightPressedAt;
    private static delegate* unmanaged<nint, double*, double*, void> _cursorPosition;

    /// <summary>True when the events are read; otherwise the window's per-frame state is all there is.</summary>
    public static bool Reading { get; private set; }

    /// <summary>Why the events are not read (empty when they are).</summary>
    public static string Problem { get; private set; } = "";

    /// <summary>The window library's own window-system functions, or null when they cannot be found safely.</summary>
    internal static LinkedSymbols? Library { get; private set; }

    private static LinkedSymbols? FindLibrary() => LinkedSymbols.Of("libraylib.so", "InitWindow",
        ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetCursorPosCallback", "glfwGetCursorPos",
            "glfwGetPrimaryMonitor", "glfwGetMonitorWorkarea"]);

    /// <summary>Hooks the handlers in; call on the window's thread after the window opened. Without the hook nothing changes.</summary>
    public static void Install()
    {
        if (Reading) return;
        Library ??= FindLibrary();
        if (Library == null) { Problem = "the window library's own event functions could not be found"; return; }
        nint current = Library.Address("glfwGetCurrentContext"), setButton = Library.Address("glfwSetMouseButtonCallback");
        nint setScroll = Library.Address("glfwSetScrollCallback"), cursor = Library.Address("glfwGetCursorPos");
        nint setCursor = Library.Address("glfwSetCursorPosCallback");
        if (current == 0 || setButton == 0 || setScroll == 0 || cursor == 0 || setCursor == 0) { Problem = "the window library lacks an event function"; return; }
        _window = ((delegate* unmanaged<nint>)current)();
        if (_window == 0) { Problem = "no window is current on this thread"; return; }
        _cursorPosition = (delegate* unmanaged<nint, double*, double*, void>)cursor;
        _nextButton = (delegate* unmanaged<nint, int, int, int, void>)((delegate* unmanaged<nint, nint, nint>)setButton)(_window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        _nextScroll = (delegate* unmanaged<nint, double, double, void>)((delegate* unmanaged<nint, nint, nint>)setScroll)(_window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnScroll);
        double cx, cy;
        _cursorPosition(_window, &cx, &cy);
        _lastMotion = new Vector2((float)cx, (float)cy);
        _nextCursor = (delegate* unmanaged<nint, double, double, void>)((delegate* unmanaged<nint, nint, nint>)setCursor)(_window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursor);
        Reading = true;
        Problem = "";
    }

    /// <summary>Takes the oldest button change not yet taken; false when there is none.</summary>
    public static bool TryTake(out ButtonChange change)
    {
        if (_count == 0) { change = default; return false; }
        change = Buttons[_first];
        _first = (_first + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>
    /// Where the pointer was when the right button last went down, if it did since the last call: the place of the last
    /// motion before the press, so that motion after it in the same frame is not mistaken for motion before it.
    /// </summary>
    public static bool TakeRightPress(out Vector2 at)
    {
        at = _rightPressedAt ?? default;
        bool pressed = _rightPressedAt.HasValue;
        _rightPressedAt = null;
        return pressed;
    }

    /// <summary>The wheel notches since the last call (positive: away from the user), all of them.</summary>
    public static float TakeWheel()
    {
        float w = _wheel;
        _wheel = 0;
        return w;
    }

    /// <summary>The work area of the primary display (without task bars), logical pixels; null when the window system does not say.</summary>
    public static (int X, int Y, int Width, int Height)? WorkArea()
    {
        var lib = Library ??= FindLibrary();
        if (lib == null) return null;
        nint primary = lib.Address("glfwGetPrimaryMonitor"), area = lib.Address("glfwGetMonitorWorkarea");
        if (primary == 0 || area == 0) return null;
        nint monitor = ((delegate* unmanaged<nint>)primary)();
        if (monitor == 0) return null;
        int x, y, w, h;
        ((delegate* unmanaged<nint, int*, int*, int*, int*, void>)area)(monitor, &x, &y, &w, &h);
        return w > 0 && h > 0 ? (x, y, w, h) : null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (window == _window && button == 1 && action == 1) _rightPressedAt = _lastMotion;
        // Only the left button is a touch; the others are read as the window's state.
        if (window == _window && button == 0 && action is 0 or 1)
        {
            double x, y;
            _cursorPosition(window, &x, &y);
            // A full queue drops the oldest change: a stalled game must not grow it without end.
            if (_count == Capacity) { _first = (_first + 1) % Capacity; _count--; }
            Buttons[(_first + _count) % Capacity] = new ButtonChange(action == 1, new Vector2((float)x, (float)y));
            _count++;
        }
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        if (window == _window) _lastMotion = new Vector2((float)x, (float)y);
        if (_nextCursor != null) _nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(nint window, double x, double y)
    {
        if (window == _window) _wheel += (float)y;
        if (_nextScroll != null) _nextScroll(window, x, y);
    }
}
