namespace Wispwatch.Platform.Desktop;

/// <summary>A scenario that cannot be read, or a command that could not be carried out; the message names the line.</summary>
public sealed class ScenarioException : Exception
{
    /// <summary>Creates the error.</summary>
    public ScenarioException(string message, Exception? inner = null) : base(message, inner) { }
}
