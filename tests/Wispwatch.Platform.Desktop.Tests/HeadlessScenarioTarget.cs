/*
 * Lets a scenario drive a headless host in place of a desktop window. Taps, typing and visibility
 * go straight to the host, while raw pointer events are noted in Touches and then queued on the
 * host's pointer. Whatever needs a window or panel throws ScenarioException, and InputDelivered
 * and WindowResized answer true at once, so nothing waits on them.
 */
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>A scenario's target over the headless host: taps and typing go through its real pointer routing.</summary>
internal sealed class HeadlessScenarioTarget(HeadlessHost host) : IScenarioTarget
{
    public EngineHost Host => host;
    public SimulatedPhone Phone => host.Phone;
    public bool IsElementVisible(string nameOrPath) => host.IsVisible(nameOrPath);
    public void Tap(string nameOrPath) => host.Tap(nameOrPath);
    public void TapPanel(string nameOrPath) => throw new ScenarioException("no panel here");
    public System.Numerics.Vector2 TouchPointOf(string nameOrPath) => host.TouchPointOf(nameOrPath);
    /// <summary>
    /// Down, move and up all use pointer 0, so a sequence of them forms one gesture, and Touches
    /// keeps the order of the calls.
    /// </summary>
    public void PointerDown(System.Numerics.Vector2 at) { Touches.Add(("down", at)); host.Pointer.QueuePointerDown(0, at); }
    public void PointerMove(System.Numerics.Vector2 at) { Touches.Add(("move", at)); host.Pointer.QueuePointerMove(0, at); }
    public void PointerUp(System.Numerics.Vector2 at) { Touches.Add(("up", at)); host.Pointer.QueuePointerUp(0, at); }
    public List<(string What, System.Numerics.Vector2 At)> Touches { get; } = new();
    public void Type(string text) => host.Type(text);
    /// <summary>
    /// With no focused input the pattern does not match, and the answer is false.
    /// </summary>
    public bool TypingIsSecret => host.Pointer.FocusedInput is { } f && StateDump.IsSecret(f);
    public void PressKey(string key) { }
    public bool InputDelivered => true;
    public void ResizeWindow(int width, int height) => throw new ScenarioException("no window here");
    public bool WindowResized => true;
    public void SavePhoneScreenshot(string path) => throw new ScenarioException("no window here");
    public void SaveWindowScreenshot(string path) => throw new ScenarioException("no window here");
    public void SaveStateDump(string path) => StateDump.Write(path, host, host.Phone, InterfaceQuery.IsVisible, StateDump.TextOwnedBy);
    public ICameraPictureSource? SceneCameraSource => null;
}
