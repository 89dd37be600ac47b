using Wispwatch.City;

namespace Wispwatch.Platform.Desktop;

/// <summary>What the simulator panel works on: the phone, the game's host, the city for the mini map, and the log.</summary>
internal sealed class SimulatorContext
{
    public required SimulatedPhone Phone { get; init; }
    public required DesktopHost Game { get; init; }
    public required MemoryDebugLog Log { get; init; }
    public CityModel? City { get; init; }
    /// <summary>The switch between the map's leaning and flat views; null when the game has no map.</summary>
    public MapLean? MapLean { get; init; }
    /// <summary>The track being played, for the mini map.</summary>
    public GpxTrack? Track { get; set; }
}
