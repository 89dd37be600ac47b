namespace Wispwatch.Platform;

/// <summary>
/// What the phone's Back does while the element is shown: it presses <see cref="Button"/> (a panel's Close, Cancel or
/// Back). With several shown, the front-most one (the panel on top) takes the Back; a Back with no text input focused
/// and no target shown does nothing.
/// </summary>
public sealed class BackKeyTarget : Component
{
    /// <summary>The button Back presses; nothing happens while it is missing, hidden or not interactable.</summary>
    public Button? Button { get; set; }

    /// <summary>Presses the button when it can be pressed; false when nothing was pressed.</summary>
    public bool TryPress()
    {
        if (Button is not { } b || !b.SceneObject.ActiveInHierarchy || !b.IsInteractable()) return false;
        b.Press();
        return true;
    }
}
