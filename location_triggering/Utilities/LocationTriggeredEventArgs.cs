using System;
using System.Collections.Generic;

namespace LocationTriggering.Utilities;

/// <summary>What a <see cref="LocationListener{T}"/> announces when one of its sets of triggers changed.</summary>
/// <typeparam name="T">The kind of trigger watched.</typeparam>
public record LocationTriggeredEventArgs<T>
    where T : LocationTrigger
{
    /// <summary>The local date and time at which the record was made.</summary>
    public DateTime TimeTriggered { get; set; }

    /// <summary>The position the set was worked out for.</summary>
    public MapCoordinate? GPSPosition { get; set; }

    /// <summary>The triggers that joined the set, in the order the query found them; empty when none.</summary>
    public IReadOnlyList<T> LocationsAdded { get; set; } = Array.Empty<T>();

    /// <summary>The triggers that left the set, in the set's former order; empty when none.</summary>
    public IReadOnlyList<T> LocationsRemoved { get; set; } = Array.Empty<T>();

    /// <summary>
    /// The set as it stands after the change. For <see cref="LocationListener{T}.LocationsChanged"/> a
    /// copy; for <see cref="LocationListener{T}.ClosestLocationChanged"/> the listener's live collection
    /// of nearest triggers; for <see cref="LocationListener{T}.LocationsInDirectionChanged"/> the
    /// direction query's own result, nearest first.
    /// </summary>
    public IReadOnlyList<T> CurrentLocations { get; set; } = Array.Empty<T>();
}
