namespace Wispwatch.Platform;

/// <summary>
/// Keys a target passes to the interface: editing keys for the focused text input (printable characters arrive as text),
/// focus moves, and Back.
/// </summary>
public enum Key
{
    /// <summary>Deletes the character before the caret.</summary>
    Backspace,
    /// <summary>Deletes the character after the caret.</summary>
    Delete,
    /// <summary>Ends editing of a one-line input (a new line in a multi-line one).</summary>
    Enter,
    /// <summary>Ends editing; with no input focused, the phone's Back (see <see cref="BackKeyTarget"/>).</summary>
    Escape,
    /// <summary>Moves the focus to the next text input on the screen.</summary>
    Tab,
    /// <summary>Moves the focus to the previous text input on the screen (Shift+Tab).</summary>
    BackTab,
    /// <summary>Caret one character left.</summary>
    Left,
    /// <summary>Caret one character right.</summary>
    Right,
    /// <summary>Caret to the start.</summary>
    Home,
    /// <summary>Caret to the end.</summary>
    End,
}
