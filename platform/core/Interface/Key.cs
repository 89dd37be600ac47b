namespace Wispwatch.Platform;

/// <summary>Editing keys a target passes to the focused text input (printable characters arrive as text).</summary>
public enum Key
{
    /// <summary>Deletes the character before the caret.</summary>
    Backspace,
    /// <summary>Deletes the character after the caret.</summary>
    Delete,
    /// <summary>Ends editing of a one-line input (a new line in a multi-line one).</summary>
    Enter,
    /// <summary>Ends editing.</summary>
    Escape,
    /// <summary>Caret one character left.</summary>
    Left,
    /// <summary>Caret one character right.</summary>
    Right,
    /// <summary>Caret to the start.</summary>
    Home,
    /// <summary>Caret to the end.</summary>
    End,
}
