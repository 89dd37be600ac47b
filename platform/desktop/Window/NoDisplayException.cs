namespace Wispwatch.Platform.Desktop;

/// <summary>The window cannot open: there is no display (no X11 or Wayland session) or no OpenGL.</summary>
public sealed class NoDisplayException : Exception
{
    /// <summary>Creates the error.</summary>
    public NoDisplayException(string message) : base(message) { }
}
