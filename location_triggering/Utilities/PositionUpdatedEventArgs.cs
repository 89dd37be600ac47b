using System;

namespace LocationTriggering.Utilities;

/// <summary>What a <see cref="LocationListener{T}"/> announces when it has finished an update for a position.</summary>
public record PositionUpdatedEventArgs
{
    /// <summary>The local date and time at which the record was made.</summary>
    public DateTime TimeTriggered { get; set; }

    /// <summary>The position the update was made for; it is now the listener's <see cref="LocationListener{T}.LastPosition"/>.</summary>
    public MapCoordinate? GPSPosition { get; set; }
}
