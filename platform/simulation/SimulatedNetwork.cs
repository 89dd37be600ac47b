namespace Wispwatch.Platform;

/// <summary>The simulated phone's network switch.</summary>
public sealed class SimulatedNetwork : INetworkState
{
    /// <summary>False makes every HTTP request fail with an error description.</summary>
    public bool IsOnline { get; set; } = true;
}
