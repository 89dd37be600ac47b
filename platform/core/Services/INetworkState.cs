namespace Wispwatch.Platform;

/// <summary>
/// Whether the device has a network connection. The HTTP service asks it before each request; a phone's platform
/// answers from its connectivity state, the desktop edition from the simulated phone's network switch.
/// </summary>
public interface INetworkState
{
    /// <summary>True while requests can leave the device; false makes every request fail at once with an error.</summary>
    bool IsOnline { get; }
}
