namespace Wispwatch.Platform;

/// <summary>States of the location service.</summary>
public enum LocationServiceStatus
{
    /// <summary>Not started, or stopped.</summary>
    Stopped,
    /// <summary>Started, no reading yet.</summary>
    Initializing,
    /// <summary>Delivering readings.</summary>
    Running,
    /// <summary>Could not start (for example permission denied).</summary>
    Failed,
}
