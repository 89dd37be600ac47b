namespace Wispwatch.Platform;

/// <summary>What the engine does when a component's call (a lifecycle call, a routine, a timed call, a pointer or overlap
/// handler, an animation event) throws.</summary>
public enum ComponentErrorHandling
{
    /// <summary>Writes the error to the debug log and goes on with the next call, as a phone's engine does.</summary>
    LogAndContinue,
    /// <summary>Writes the error to the debug log and lets it through to whoever runs the frame (tests want to hear of it).</summary>
    Throw,
}
