namespace Wispwatch.Platform.Desktop;

/// <summary>What a scenario drives: the running game, the simulated phone, and the window's input and pictures.</summary>
public interface IScenarioTarget
{
    /// <summary>The game's host (time, screen, settings).</summary>
    EngineHost Host { get; }
    /// <summary>The simulated phone.</summary>
    SimulatedPhone Phone { get; }
    /// <summary>True when the element (name or path) exists in the current screen and is shown.</summary>
    bool IsElementVisible(string nameOrPath);
    /// <summary>Queues a touch on the centre of the element and its release over the next frames.</summary>
    /// <exception cref="ScenarioException">No such element is shown.</exception>
    void Tap(string nameOrPath);
    /// <summary>
    /// The phone-screen point (pixels, origin bottom left) a finger would touch for the element: the centre of a widget's
    /// visible rectangle, or the screen point of a 3D object's position through the main camera.
    /// </summary>
    /// <exception cref="ScenarioException">No such element is shown there, it is covered, or it is off screen.</exception>
    System.Numerics.Vector2 TouchPointOf(string nameOrPath);
    /// <summary>Queues a finger going down at a phone-screen point (pixels, origin bottom left).</summary>
    void PointerDown(System.Numerics.Vector2 at);
    /// <summary>Queues the held finger moving to a phone-screen point.</summary>
    void PointerMove(System.Numerics.Vector2 at);
    /// <summary>Queues the held finger lifting at a phone-screen point.</summary>
    void PointerUp(System.Numerics.Vector2 at);
    /// <summary>Queues a click on the centre of a simulator panel element and its release over the next frames.</summary>
    /// <exception cref="ScenarioException">The panel is hidden or shows no such element.</exception>
    void TapPanel(string nameOrPath);
    /// <summary>Queues typed text for the focused input.</summary>
    void Type(string text);
    /// <summary>True while the focused input takes a secret (a password or pin), so what is typed into it is not logged.</summary>
    bool TypingIsSecret { get; }
    /// <summary>Queues a key press ("enter", "backspace", "tab", "escape").</summary>
    void PressKey(string key);
    /// <summary>True once every queued touch and key has reached the game.</summary>
    bool InputDelivered { get; }
    /// <summary>Asks for a new window size in logical pixels (as a person dragging its corner would).</summary>
    void ResizeWindow(int width, int height);
    /// <summary>True once the window has the size last asked for.</summary>
    bool WindowResized { get; }
    /// <summary>Writes the phone screen as it was last drawn to a PNG file.</summary>
    void SavePhoneScreenshot(string path);
    /// <summary>Writes the whole window as it was last drawn to a PNG file.</summary>
    void SaveWindowScreenshot(string path);
    /// <summary>Writes the state dump (JSON) to a file.</summary>
    void SaveStateDump(string path);
    /// <summary>Makes the next frame render the scene the camera picture source shows (for "camera scene").</summary>
    ICameraPictureSource? SceneCameraSource { get; }
}
