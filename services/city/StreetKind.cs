namespace Wispwatch.City;

/// <summary>A street's rank, from the widest through road down to a path for walkers.</summary>
public enum StreetKind
{
    Primary,
    Secondary,
    Residential,
    Footway,
}
